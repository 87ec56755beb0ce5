using System.Net.Http;
using Velocrag.Engine.Core;
using Velocrag.Game.Menu;
using Velocrag.Game.Platform;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Online;

/// <summary>
/// The menu's page-content probe and the owner of its online and no-internet panels. The probe fetches a page and
/// accepts the connection only when the page's first 80 characters carry the marker. It waits on the calling
/// thread, so its wait is bounded by <see cref="MaxWaitSeconds"/> whatever the settings say.
/// </summary>
public sealed class CheckConnection : Behaviour
{
    public const string Marker = "schema.org/WebPage";
    public const int ProbeLength = 80;
    public const float MaxWaitSeconds = 3f;

#pragma warning disable CA2211 // game-wide, by design
    public static CheckConnection? instance;
    public static bool isConnected;
    public static GameObject? noInternet;
    public static MenuPanelController? mpc;
#pragma warning restore CA2211

    public GameObject? online;
    public GameObject? menuPanel;

    /// <summary>Fetches a page: the tests put a local server here, the game the settings' address.</summary>
    public Func<string, string?>? fetchPage;

    protected override void Awake()
    {
        instance = this;
        mpc = Find(MenuPanelController.CanvasName)?.GetComponent<MenuPanelController>();
        online = Find("OnlineMode");
        noInternet = Find("NoInternetPanel");
        noInternet?.SetActive(false);
        menuPanel = Find("MainMenu");
        CheckConn();
    }

    protected override void Start()
    {
        if (Engine.RequireService<PrefsStore>().ReadString(PrefKeys.ActivePanel) != "OnlineMode")
        {
            online?.SetActive(false);
        }
    }

    /// <summary>The online button: the online panel when connected, else the no-internet panel.</summary>
    public void Connection()
    {
        var selected = UiSelection.Current(Engine)?.Name;
        if ((MenuServices.IsOnline && (selected == "MainOnlineMode" || selected == "MainOnlineModeButton")) || selected == "RestartButton")
        {
            online?.SetActive(true);
            menuPanel?.SetActive(false);
        }
        else if (MenuServices.IsOnline && !Engine.RequireService<PrefsStore>().Contains(PrefKeys.SelectedCar))
        {
            noInternet?.SetActive(false);
        }
        else
        {
            noInternet?.SetActive(true);
        }
    }

    /// <summary>The retry button: opens the online panel once the watchdog sees the connection.</summary>
    public void SendRequestAgain()
    {
        if (!MenuServices.IsOnline)
        {
            return;
        }

        online?.SetActive(true);
        menuPanel?.SetActive(false);
        noInternet?.SetActive(false);
    }

    /// <summary>Runs the probe; when it fails, shows the no-internet panel (and closes the level map from a group button).</summary>
    public void PlayAdVideos()
    {
        CheckConn();
        if (isConnected)
        {
            return;
        }

        noInternet?.SetActive(true);
        var selected = UiSelection.Current(Engine)?.Name;
        if (selected is "EasyPanelButton" or "NormalPanelButton")
        {
            mpc?.raceMode?.SetActive(false);
        }
    }

    /// <summary>The no-internet panel's close button: tidies the panels.</summary>
    public void NoInternetPanelChecker()
    {
        if (mpc == null)
        {
            return;
        }

        bool race = MenuPanelController.IsActive(mpc.raceMode), main = MenuPanelController.IsActive(mpc.mainMenu),
            on = MenuPanelController.IsActive(mpc.onlineMode), settings = MenuPanelController.IsActive(mpc.settingsPanel);
        if (!race && !main && !on && !settings)
        {
            mpc.raceMode?.SetActive(true);
            noInternet?.SetActive(false);
        }
        else if (main || settings || on)
        {
            noInternet?.SetActive(false);
            mpc.raceMode?.SetActive(false);
        }
    }

    /// <summary>The page-content probe into <see cref="isConnected"/>.</summary>
    public void CheckConn()
    {
        var html = GetHtmlFromUri(Engine.GetService<GameSettings>()?.PageProbeUrl ?? new GameSettings().PageProbeUrl);
        if (html.Length == 0)
        {
            Debug.LogWarning("Baglanmadı");
            isConnected = false;
        }
        else if (html.Contains(Marker, StringComparison.Ordinal))
        {
            Debug.LogWarning("BAGLANDI");
            isConnected = true;
        }
    }

    /// <summary>The first 80 characters of the page (padded with zero characters), or "" on any failure or a status outside 200–298.</summary>
    public string GetHtmlFromUri(string resource)
    {
        try
        {
            var body = fetchPage != null ? fetchPage(resource) : Fetch(resource, Engine.GetService<GameSettings>()?.ProbeTimeoutSeconds ?? MaxWaitSeconds);
            if (body == null)
            {
                return "";
            }

            var buffer = new char[ProbeLength];
            body.AsSpan(0, Math.Min(ProbeLength, body.Length)).CopyTo(buffer);
            return new string(buffer);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            return "";
        }
    }

    /// <summary>A blocking GET: the body, or null for a status outside 200–298. The whole request waits at most <see cref="MaxWaitSeconds"/>.</summary>
    public static string? Fetch(string address, float timeoutSeconds)
    {
        var wait = TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 0.1f, MaxWaitSeconds));
        using var client = new HttpClient { Timeout = wait };
        using var response = client.GetAsync(address).GetAwaiter().GetResult();
        var status = (int)response.StatusCode;
        return status is < 200 or > 298 ? null : response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
