using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Services.Overlays;

namespace RaptorRails.Services;

/// <summary>
/// The bridge to what a phone would do for the game, done the desktop's way: toasts drawn by the game,
/// shares copied to the clipboard (with a toast that says so), installed-app checks answered from the
/// settings, web pages opened through <see cref="LinkOpener"/>, alert dialogs drawn by the game and
/// local notifications shown as toasts when they fall due while the game runs. It sits on the service
/// host's object, so every scene reaches it.
/// </summary>
public sealed class TalvaneLibHandler : Behaviour
{
    private static TalvaneLibHandler? _instance;

    private readonly Dictionary<int, (double DueAt, string Message)> notifications = new();

    /// <summary>The remembered bridge; else the first in the loaded scenes.</summary>
    public static TalvaneLibHandler? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = GameObject.FindObjectOfType<TalvaneLibHandler>(includeInactive: true);
            }

            return _instance;
        }
    }

    /// <summary>The text the last share put on the clipboard.</summary>
    public string LastShared { get; private set; } = "";

    private static ServiceSettings Settings => ServiceSettings.Current;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    internal static void ResetForTests() => _instance = null;

    /// <summary>A short toast with the text.</summary>
    public void ShowToast(string msg)
    {
        EventLog.Toast(msg);
        Log.Info("toast: " + msg);
        ToastOverlay.Show(msg);
    }

    /// <summary>The share sheet of a phone: the text goes to the clipboard.</summary>
    public void NativeShare(string gameName, string description) => CopyShare(gameName + "\n" + description);

    /// <summary>True when the settings list the package as installed.</summary>
    public bool IsGameInstalled(string packageName)
    {
        foreach (string p in Settings.installedApps)
        {
            if (string.Equals(p, packageName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shares the game's link for Facebook; unless <paramref name="dontAddCoins"/>, the share bonus follows 2 s later.</summary>
    public void FBShare(string message, bool dontAddCoins)
    {
        if (!IsGameInstalled(GameConstants.FB_PACKAGENAME))
        {
            ShowToast("Facebook not installed");
            return;
        }

        CopyShare(Product.Name + "\n", Settings.shareFBUrl);
        if (!dontAddCoins)
        {
            AdsManager.Instance?.Invoke(nameof(AdsManager.ShareCallback), 2f);
        }
    }

    public void WhatsAppShare(string message)
    {
        if (!IsGameInstalled(GameConstants.WHATSAPP_PACKAGENAME))
        {
            ShowToast("WhatsApp not installed");
            return;
        }

        CopyShare(Product.Name + "\n" + message, Settings.shareWhatsappUrl);
    }

    public void TwitterShare(string message)
    {
        if (!IsGameInstalled(GameConstants.TWITTER_PACKAGENAME))
        {
            ShowToast("Twitter not installed");
            return;
        }

        CopyShare(Product.Name + "\n" + message, Settings.shareTwitterUrl);
    }

    public void GPlusShare(string message) => CopyShare(Product.Name + "\n" + message, Settings.shareGPlusUrl);

    /// <summary>Opens a web page the settings name in the desktop's browser (a store page, the maker's pages).</summary>
    public bool OpenLink(string url) => LinkOpener.Open(url);

    /// <summary>The web view of a phone: the page opens in the desktop's browser.</summary>
    public void LoadWebview() => Log.Info("bridge: the web page opens in the browser when it is shown");

    public void ShowWebview() => OpenLink(Settings.exitPageUrl);

    public void HideWebView()
    {
        // the browser is the player's own window; there is nothing of the game's to hide
    }

    /// <summary>An alert dialog drawn by the game; a text-field dialog's answer goes to <see cref="AdsManager.PromoCallback"/>.</summary>
    public void ShowAlert(string title, string msg, string yes, string no, bool needTextField)
    {
        AlertDialog.Show(title, msg, yes, no, needTextField, (ok, text) =>
        {
            if (ok && needTextField)
            {
                AdsManager.Instance?.PromoCallback(text);
            }
        });
    }

    /// <summary>Schedules a notification <paramref name="timeInMilliSeconds"/> from now; it shows as a toast if the game is still running then.</summary>
    public void SetLocalNotification(int id, long timeInMilliSeconds, string message)
    {
        double due = Time.UnscaledTime + (Math.Max(0L, timeInMilliSeconds) / 1000.0);
        notifications[id] = (due, message);
    }

    public void CancelNotification(int id) => notifications.Remove(id);

    protected override void Update()
    {
        if (notifications.Count == 0)
        {
            return;
        }

        double now = Time.UnscaledTime;
        foreach ((int id, (double dueAt, string message)) in notifications)
        {
            if (now >= dueAt)
            {
                notifications.Remove(id);
                ShowToast(message);
                return;
            }
        }
    }

    private void CopyShare(string text, string link = "")
    {
        string all = link.Length > 0 ? text + (text.EndsWith('\n') ? "" : "\n") + link : text;
        LastShared = all;
        Clipboard.SetText(all);
        Log.Info("share: copied the game's name and link to the clipboard");
        ShowToast("Copied to the clipboard: paste it to share");
    }
}
