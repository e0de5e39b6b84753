namespace RaptorRails.Services;

/// <summary>What the services accept as a web address and as a typed code.</summary>
public static class LinkRules
{
    /// <summary>An absolute http or https address with a host, and nothing in it a shell or a terminal could take for more.</summary>
    public static bool IsWebAddress(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 2000)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (c <= ' ' || c == 0x7F || char.IsWhiteSpace(c) || char.IsControl(c) || c == '"' || c == '\'' || c == '`')
            {
                return false;
            }
        }

        return Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && string.IsNullOrEmpty(uri.UserInfo);
    }

    /// <summary>1 to 32 printable characters (no control characters, no spaces at the ends).</summary>
    public static bool IsPrintable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        if (text.Length > ServiceSettings.PromoCodeMaxLength || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]))
        {
            return false;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\u2028' || c == '\u2029')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A typed promo code as the check sees it: trimmed, at most 32 printable characters; null when it is not one.</summary>
    public static string? CleanCode(string? typed)
    {
        string t = (typed ?? "").Trim();
        return t.Length > 0 && IsPrintable(t) ? t : null;
    }
}
