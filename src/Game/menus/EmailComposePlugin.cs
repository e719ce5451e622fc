using System.Text;
using CargoTown.Engine.Device;

namespace CargoTown.Game.Menus;

/// <summary>
/// The e-mail compose plug-in of the desktop build: it turns a subject, the package, the version
/// and the recipient into a <c>mailto:</c> address and hands it to the system's opener, which
/// starts the player's mail program with the mail filled in.
/// </summary>
public sealed class EmailComposePlugin
{
    private readonly DeviceServices _device;

    public EmailComposePlugin(DeviceServices device) => _device = device;

    /// <summary>Starts the mail; false when the address was refused or could not be opened.</summary>
    public bool sendEmail(string subject, string packageName, string version, string recipient) =>
        _device.OpenUrl(ComposeAddress(subject, packageName, version, recipient));

    /// <summary>
    /// The <c>mailto:</c> address of the mail. Every value is percent-encoded, so nothing in a
    /// subject or a version can add a recipient, a header or a line of its own.
    /// </summary>
    public static string ComposeAddress(string subject, string packageName, string version, string recipient)
    {
        var text = new StringBuilder("mailto:");
        text.Append(EncodeAddress(recipient));
        text.Append("?subject=").Append(Uri.EscapeDataString(subject + " " + version));
        // Mail bodies break lines with CR LF.
        var body = "Package: " + packageName + "\r\nVersion: " + version + "\r\n\r\n";
        text.Append("&body=").Append(Uri.EscapeDataString(body));
        return text.ToString();
    }

    // A mail address keeps its '@' and the characters addresses are made of; anything that could
    // end the address part ('?', '&', '#', '%', spaces, controls) is escaped.
    private static string EncodeAddress(string address)
    {
        var text = new StringBuilder(address.Length);
        foreach (var b in Encoding.UTF8.GetBytes(address))
        {
            var c = (char)b;
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '@' or '.' or '-' or '_' or '+')
            {
                text.Append(c);
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }
}
