using System.Collections;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;

namespace Velocrag.Game.Services;

/// <summary>
/// The share button: captures the finished frame to "shared img.png" in the cache folder and opens the share
/// sheet with the picture, the subject and the store link. <see cref="share"/> is the last instance created (the
/// social buttons share through it). A capture that cannot be written logs an error and opens no sheet.
/// </summary>
public sealed class ShareScript : Behaviour
{
    public const string FileName = "shared img.png";
    public const string Subject = "PLAY FOR FREE NOW!";

    [ThreadStatic]
    private static ShareScript? _share;

#pragma warning disable IDE1006
    /// <summary>The instance the social buttons use (the last one created).</summary>
    public static ShareScript? share
    {
        get => _share is { IsDestroyed: false } s && !s.Engine.IsShutDown ? s : null;
        private set => _share = value;
    }
#pragma warning restore IDE1006

    protected override void Awake()
    {
        share = this;
        DesktopPlatform.EnsureInstalled(Engine);
    }

    protected override void OnDestroy()
    {
        if (_share == this)
        {
            _share = null;
        }
    }

    /// <summary>The share button's handler: capture at the end of this frame, then share.</summary>
    public void OnAndroidTextSharingClick() => StartCoroutine(ShareScreenshot());

    /// <summary>The text of a share: a space and the store page address.</summary>
    public string ShareText
    {
        get
        {
            var settings = Engine.GetService<GameSettings>() ?? new GameSettings();
            return " " + settings.StoreListingUrl;
        }
    }

    private IEnumerator ShareScreenshot()
    {
        // The capture module takes the picture when this frame has been drawn completely.
        var paths = Engine.GetService<GamePaths>();
        var folder = paths?.CacheDirectory ?? Path.GetTempPath();
        var file = Path.Combine(folder, FileName);
        var request = ScreenCapture.For(Engine).CaptureScreenshot(file);
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Error != null)
        {
            Debug.LogError("[ShareScript] The screenshot could not be written to \"" + file + "\": " + request.Error);
            yield break;
        }

        Engine.GetService<IShareSheet>()?.Share(file, Subject, ShareText);
    }
}
