/*
 * Turns a requested address into one that may be opened, or into a reason for refusing it.
 * TryResolve rejects blank text and control characters, then passes market links to TryMapStore
 * and judges the rest by their parsed scheme. TryMapStore relies on HasKey to demand a query value
 * and on Escape to encode the result. On success the reason is empty, and on refusal the address
 * is. No state is kept between calls.
 */
namespace CargoTown.Engine.Device;

/// <summary>
/// Which addresses the game may hand to the system's opener. Web pages and mail only: anything
/// else could start an arbitrary program on the player's machine. Store links, which a desktop
/// cannot open, become the store's web page.
/// </summary>
public static class UrlPolicy
{
    private const string StoreDetails = "https://play.google.com/store/apps/details?";
    private const string StoreSearch = "https://play.google.com/store/search?";

    /// <summary>
    /// The address to open for <paramref name="url"/>, or false with the reason it is refused.
    /// </summary>
    public static bool TryResolve(string? url, out string address, out string reason)
    {
        address = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        var text = url.Trim();
        // Runs after the trim, so a line break at either end is dropped, while one inside the text
        // is refused.
        foreach (var ch in text)
        {
            if (char.IsControl(ch))
            {
                reason = "the address contains a control character";
                return false;
            }
        }
        // Must come before the scheme switch, whose default case would refuse a market link.
        if (text.StartsWith("market://", StringComparison.OrdinalIgnoreCase)) return TryMapStore(text, out address, out reason);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        var scheme = uri.Scheme.ToLowerInvariant();
        switch (scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(uri.Host))
                {
                    reason = "a web address needs a host";
                    return false;
                }
                address = uri.AbsoluteUri;
                return true;
            case "mailto":
                // A bare "mailto:" is 7 characters long and is refused; "mailto:?subject=Hi"
                // passes.
                if (text.Length <= "mailto:".Length)
                {
                    reason = "a mail address needs a recipient or a subject";
                    return false;
                }
                address = uri.AbsoluteUri;
                return true;
            default:
                reason = $"the scheme '{scheme}' is not opened (only http, https and mailto)";
                return false;
        }
    }

    // market://details?id=X -> the app's page; market://search?q=Y -> a search among apps.
    private static bool TryMapStore(string text, out string address, out string reason)
    {
        address = "";
        reason = "";
        var rest = text["market://".Length..];
        var q = rest.IndexOf('?');
        // Dropping trailing slashes lets "details/?id=X" match as "details".
        var path = (q < 0 ? rest : rest[..q]).TrimEnd('/');
        var query = q < 0 ? "" : rest[(q + 1)..];
        if (path.Equals("details", StringComparison.OrdinalIgnoreCase) && HasKey(query, "id"))
        {
            address = Escape(StoreDetails + query);
            return true;
        }
        if (path.Equals("search", StringComparison.OrdinalIgnoreCase) && HasKey(query, "q"))
        {
            // "q=train" becomes "q=train&c=apps"; a query that already has a value for c keeps it.
            address = Escape(StoreSearch + query + (HasKey(query, "c") ? "" : "&c=apps"));
            return true;
        }
        reason = "only store links to an app's page (details?id=) or to a search (search?q=) are opened";
        return false;
    }

    /// <summary>
    /// Key names are case-sensitive and need a value: in "id=" the equals sign is the last
    /// character, so it does not count.
    /// </summary>
    private static bool HasKey(string query, string key)
    {
        foreach (var part in query.Split('&'))
        {
            var eq = part.IndexOf('=');
            var name = eq < 0 ? part : part[..eq];
            if (name == key && eq >= 0 && eq < part.Length - 1) return true;
        }
        return false;
    }

    /// <summary>
    /// AbsoluteUri percent-encodes what a URL cannot hold, so "q=toy train" becomes
    /// "q=toy%20train"; text that does not parse is returned unchanged.
    /// </summary>
    private static string Escape(string web) =>
        Uri.TryCreate(web, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : web;
}
