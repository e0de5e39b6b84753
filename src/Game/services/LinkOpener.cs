using System.Diagnostics;
using Engine.Core;
using Engine.Loop;
using RaptorRails.Core;
using RaptorRails.Host;

namespace RaptorRails.Services;

/// <summary>
/// Opens web pages in the desktop's browser. Only addresses the settings file names are opened (a
/// store page built from a settings template counts), only http and https, and always through the
/// desktop's opener program with the address as its one argument: no shell ever sees it. Every link is
/// a <c>link</c> event; a headless run writes the event and opens nothing.
/// </summary>
public static class LinkOpener
{
    private static readonly HashSet<string> Allowed = new(StringComparer.Ordinal);

    /// <summary>Starts a process; tests put a spy here.</summary>
    public static Func<ProcessStartInfo, bool> Starter { get; set; } = DefaultStarter;

    /// <summary>Lets a headless run start the opener too (tests with a spy).</summary>
    public static bool OpenWhenHeadless { get; set; }

    /// <summary>Makes the addresses of <paramref name="s"/> the ones that may be opened.</summary>
    public static void Allow(ServiceSettings s)
    {
        Allowed.Clear();
        foreach (string u in new[]
        {
            s.socialPageUrl, s.developerPageUrl, s.exitPageUrl, s.shareFBUrl, s.shareWhatsappUrl, s.shareTwitterUrl, s.shareGPlusUrl,
            s.freeCoinsLikeUrl, s.freeCoinsSubUrl, s.freeCoinsFollowUrl, s.freeCoinsDownloadUrl,
            StorePage(s, Product.Identifier), StorePage(s, s.moreGamesPackage), StoreSearch(s, s.moreGamesPackage),
        })
        {
            if (LinkRules.IsWebAddress(u))
            {
                Allowed.Add(u);
            }
        }
    }

    /// <summary>The store's page of an application, from the settings' template ("" when there is none).</summary>
    public static string StorePage(ServiceSettings s, string id) =>
        s.storePageUrl.Length == 0 || id.Length == 0 ? "" : s.storePageUrl.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal);

    /// <summary>The store's search for a publisher, from the settings' template ("" when there is none).</summary>
    public static string StoreSearch(ServiceSettings s, string name) =>
        s.storeSearchUrl.Length == 0 || name.Length == 0 ? "" : s.storeSearchUrl.Replace("{name}", Uri.EscapeDataString(name), StringComparison.Ordinal);

    /// <summary>Opens <paramref name="url"/> when the settings name it; false (and a log line) when it is refused or cannot be opened.</summary>
    public static bool Open(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("links: the settings give no address for this link");
            return false;
        }

        if (!LinkRules.IsWebAddress(url) || !Allowed.Contains(url))
        {
            Log.Warn($"links: refused an address the settings do not name ({Describe(url)})");
            return false;
        }

        EventLog.Link(url);
        if (Application.IsHeadless && !OpenWhenHeadless)
        {
            Log.Info($"links: headless, not opening {url}");
            return true;
        }

        ProcessStartInfo? info = OpenerFor(url);
        if (info == null)
        {
            Log.Warn("links: this desktop has no opener for web pages");
            return false;
        }

        try
        {
            return Starter(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"links: '{info.FileName}' could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>The desktop's opener with the address as its only argument, never through a shell.</summary>
    public static ProcessStartInfo? OpenerFor(string url)
    {
        string? program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : null;
        if (program == null)
        {
            return null;
        }

        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool DefaultStarter(ProcessStartInfo info)
    {
        if (info.UseShellExecute)
        {
            throw new InvalidOperationException("the opener must not go through a shell");
        }

        using Process? p = Process.Start(info);
        return p != null;
    }

    private static string Describe(string url) => url.Length > 80 ? url[..80] + "..." : url;
}
