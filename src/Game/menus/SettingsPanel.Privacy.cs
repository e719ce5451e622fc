using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Ads;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

// The privacy row of the settings' general page: the consent answer the start screen asked for
// ("You can change your answer later"), switched here, and the privacy policy beside it. Two
// columns: the answer's pill and the link.
public sealed partial class SettingsPanel
{
    private const string PrivacyLabel = "Personalised ads";
    private const string PrivacyLinkText = "Privacy policy";

    /// <summary>The focus row of the privacy choice on the general page.</summary>
    public static int PrivacyRow => (int)Setting.Privacy + 1;

    private bool IsPrivacyRow(int row) => _page == Page.General && row == PrivacyRow;

    /// <summary>The answer's pill (column 0) and the policy link (column 1), design pixels.</summary>
    private static Rect PrivacyRect(int column)
    {
        var r = SettingRow((int)Setting.Privacy);
        return column == 0 ? new Rect(496, r.Y + 3, 120, r.Height - 6) : new Rect(640, r.Y + 3, 222, r.Height - 6);
    }

    /// <summary>Column 0 turns the answer over and gives it to the ad service; column 1 opens the policy.</summary>
    private void PrivacyChoice(int column)
    {
        if (column == 0)
        {
            UserConsentManager.Record(Runtime, !UserConsentManager.Consented(Runtime));
            RefreshTexts();
        }
        else
        {
            Runtime.Device.OpenUrl(AGameUtils.PrivacyPolicyUrl);
        }
    }

    private void DrawPrivacy(Gui gui, Rect row)
    {
        gui.Label(new Rect(row.X + 16, row.Y, 400, row.Height), PrivacyLabel, _label);
        var on = UserConsentManager.Consented(Runtime);
        var pill = PrivacyRect(0);
        gui.Box(pill, on ? Teal : Grey, pill.Height * 0.5f);
        if (Focused(PrivacyRow, 0)) gui.Box(pill.Inset(-3f), Color.Clear, pill.Height * 0.5f + 3f, 2f, Gold);
        gui.Label(pill, on ? "Yes" : "No", _value);
        var link = PrivacyRect(1);
        gui.Box(link, Track, link.Height * 0.5f);
        if (Focused(PrivacyRow, 1)) gui.Box(link.Inset(-3f), Color.Clear, link.Height * 0.5f + 3f, 2f, Gold);
        gui.Label(link, PrivacyLinkText, _link);
        // The underline says it is a link, as in the consent text.
        var under = new Vector2(link.Center.X, link.Y + link.Height - 8f);
        gui.Box(new Rect(under.X - 70f, under.Y, 140f, 2f), Soft, 0f);
    }
}
