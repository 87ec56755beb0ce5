using System.Collections;
using System.Net.Http;
using Velocrag.Engine.Core;
using Velocrag.Engine.Scenes;
using Velocrag.Game.Platform;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Online;

/// <summary>
/// The watchdog's probing: a GET of the watchdog page every 5 s in the menu ("UI") and the online race, every 4 s in
/// the race, first 0.1 s after the scene starts. The request runs in the background; its result is taken on the
/// main thread. In the online race a failed probe shows the no-internet panel, and after 2 s of disconnection in
/// all the race is abandoned for the menu. The object survives scene loads, so it picks its period again on each.
/// </summary>
public sealed partial class TEST_Connection
{
    public const float FirstProbeDelay = 0.1f;
    public const float MenuPeriod = 5f;
    public const float RacePeriod = 4f;
    public const float AbandonAfterSeconds = 2f;

    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

#pragma warning disable IDE1006
    /// <summary>Seconds spent disconnected during the online race; never reset.</summary>
    public float counter;

    /// <summary>The online race's no-internet panel.</summary>
    public GameObject? noInternet;
#pragma warning restore IDE1006

    private string _scene = "";
    private bool _abandoning;

    protected override void Awake()
    {
        Scenes.SceneLoaded += OnSceneLoaded;
        Arm(Scenes.ActiveScene.Name);
    }

    protected override void OnDestroy()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void Update()
    {
        if (_scene == RaceScenes.Online && !isConnected)
        {
            counter += Time.DeltaTime;
        }
    }

    /// <summary>Starts one probe.</summary>
    public void Vorn()
    {
        // An engine without the game's settings (tests, tools) or without a probe address does not probe: the flag is
        // shared by every engine of the process and stays as it is. No coroutine is made then, so nothing is allocated.
        var settings = Engine.GetService<GameSettings>();
        if (settings != null && !string.IsNullOrWhiteSpace(settings.WatchdogProbeUrl))
        {
            StartCoroutine(Probe(settings));
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!IsDestroyed)
        {
            Arm(scene.Name);
        }
    }

    private void Arm(string scene)
    {
        CancelInvoke();
        _scene = scene;
        noInternet = null;
        switch (scene)
        {
            case RaceScenes.Menu:
                InvokeRepeating(Vorn, FirstProbeDelay, MenuPeriod);
                break;
            case RaceScenes.SinglePlayer:
                InvokeRepeating(Vorn, FirstProbeDelay, RacePeriod);
                break;
            case RaceScenes.Online:
                noInternet = FindAny("NoInternetPanel");
                noInternet?.SetActive(false);
                InvokeRepeating(Vorn, FirstProbeDelay, MenuPeriod);
                break;
        }
    }

    private IEnumerator Probe(GameSettings settings)
    {
        var wait = TimeSpan.FromSeconds(Math.Clamp(settings.ProbeTimeoutSeconds, 0.1f, 10f));
        var request = Get(settings.WatchdogProbeUrl, wait);
        while (!request.IsCompleted)
        {
            yield return null;
        }

        if (IsDestroyed || _abandoning)
        {
            yield break;
        }

        if (request.Result)
        {
            isConnected = true;
            if (_scene == RaceScenes.Online)
            {
                noInternet?.SetActive(false);
            }

            yield break;
        }

        isConnected = false;
        Debug.LogWarning("isConnected: " + isConnected);
        if (_scene != RaceScenes.Online)
        {
            yield break;
        }

        noInternet?.SetActive(true);
        if (counter >= AbandonAfterSeconds)
        {
            _abandoning = true;
            Engine.RequireService<PrefsStore>().WriteString(PrefKeys.ActivePanel, "NORMAL");
            DestroyNamed(RaceScenes.MainMusicName);
            DestroyNamed(RaceScenes.InternetConnectionName);
            Scenes.LoadScene(GameScenes.Menu);
        }
    }

    private static async Task<bool> Get(string address, TimeSpan wait)
    {
        try
        {
            using var cancel = new CancellationTokenSource(wait);
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            return false;
        }
    }

    private void DestroyNamed(string name)
    {
        var target = FindAny(name);
        if (target != null)
        {
            Destroy(target);
        }
    }

    private GameObject? FindAny(string name)
    {
        var objects = Engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsAlive && string.Equals(objects[i].Name, name, StringComparison.Ordinal))
            {
                return objects[i];
            }
        }

        return null;
    }
}
