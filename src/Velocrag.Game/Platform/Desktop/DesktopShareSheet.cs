using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using EngineColor = Velocrag.Engine.Rendering.Color;
using EngineTexture = Velocrag.Engine.Rendering.Texture;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The desktop's share sheet: a panel over the game with the shared picture, the subject and the text, and three
/// actions: copy the text to the clipboard, open the picture's folder in the file manager, close. The game learns
/// nothing of what the player does with it. A second share replaces an open sheet.
/// </summary>
public sealed class DesktopShareSheet : Behaviour, IShareSheet
{
    public const string CanvasName = "ShareCanvas";
    public const string SheetName = "ShareSheet";
    public const string CopyButtonName = "CopyTextButton";
    public const string FolderButtonName = "OpenFolderButton";
    public const string CloseButtonName = "CloseShareButton";

    private Canvas? _canvas;
    private EngineTexture? _picture;
    private bool _uploaded;
    private RawImage? _raw;

    /// <summary>The sheet on screen, or null.</summary>
    public GameObject? Sheet { get; private set; }

    public string SharedFile { get; private set; } = "";

    public string SharedSubject { get; private set; } = "";

    public string SharedText { get; private set; } = "";

    /// <summary>The last text copied (the system clipboard gets it too when there is a window).</summary>
    public string? CopiedText { get; private set; }

    public void Share(string filePath, string subject, string text)
    {
        CloseSheet();
        SharedFile = filePath;
        SharedSubject = subject;
        SharedText = text;
        _canvas ??= CreateCanvas();
        var sheet = UiFactory.CreateStretched(_canvas.transform, SheetName).transform;
        sheet.gameObject.AddComponent<Velocrag.Engine.UI.ModalScope>();
        sheet.gameObject.AddComponent<Velocrag.Engine.UI.Image>().color = new EngineColor(0.02f, 0.03f, 0.05f, 0.85f);
        var panel = UiFactory.CreateImage(sheet, "Panel", Anchor.Center, Vector2.Zero, new Vector2(900f, 620f), "Ui/PanelLight");
        UiFactory.CreateText(panel.transform, "Heading", Anchor.Top, new Vector2(0f, 20f), new Vector2(820f, 44f), XLocalization.Get("ShareTitleText"), 34, TextAlignment.MiddleCenter, new EngineColor(0.1f, 0.12f, 0.16f), true, new Vector2(0.5f, 0f));

        var pictureRect = UiFactory.CreateRect(panel.transform, "Picture", Anchor.Top, new Vector2(0f, 76f), new Vector2(560f, 315f), new Vector2(0.5f, 0f));
        var raw = pictureRect.gameObject.AddComponent<RawImage>();
        raw.texture = LoadPicture(filePath);
        raw.raycastTarget = false;
        _raw = raw;
        UiFactory.CreateText(panel.transform, "Subject", Anchor.Top, new Vector2(0f, 402f), new Vector2(820f, 36f), subject, 28, TextAlignment.MiddleCenter, new EngineColor(0.1f, 0.12f, 0.16f), true, new Vector2(0.5f, 0f));
        UiFactory.CreateText(panel.transform, "Text", Anchor.Top, new Vector2(0f, 440f), new Vector2(820f, 56f), text.Trim(), 20, TextAlignment.MiddleCenter, new EngineColor(0.2f, 0.24f, 0.3f), false, new Vector2(0.5f, 0f));
        Tagged(UiFactory.CreateButton(panel.transform, CopyButtonName, Anchor.Bottom, new Vector2(-280f, -24f), new Vector2(250f, 64f), "Ui/ButtonPrimary", XLocalization.Get("ShareCopyText"), CopyText, 24, new Vector2(0.5f, 1f)));
        Tagged(UiFactory.CreateButton(panel.transform, FolderButtonName, Anchor.Bottom, new Vector2(0f, -24f), new Vector2(250f, 64f), "Ui/ButtonSecondary", XLocalization.Get("ShareOpenFolderText"), OpenFolder, 24, new Vector2(0.5f, 1f)));
        Tagged(UiFactory.CreateButton(panel.transform, CloseButtonName, Anchor.Bottom, new Vector2(280f, -24f), new Vector2(250f, 64f), "Ui/ButtonDanger", XLocalization.Get("ShareCloseText"), CloseSheet, 24, new Vector2(0.5f, 1f)));
        Sheet = sheet.gameObject;
    }

    /// <summary>Puts the shared text (the store link) on the clipboard.</summary>
    public void CopyText()
    {
        CopiedText = SharedText.Trim();
        if (HasWindow())
        {
            Raylib.SetClipboardText(CopiedText);
        }

        Debug.Log("[Share] text copied to the clipboard");
    }

    /// <summary>Opens the folder holding the picture in the desktop's file manager.</summary>
    public void OpenFolder()
    {
        var folder = Path.GetDirectoryName(SharedFile);
        var host = HostServices.For(Engine);
        if (string.IsNullOrEmpty(folder) || host == null || !host.Launcher(folder))
        {
            Debug.LogWarning("[Share] the picture's folder cannot be opened: " + folder);
        }
    }

    // After every frame step, so the menu still sees the sheet in the frame the back key closes it.
    protected override void LateUpdate()
    {
        if (Sheet != null && DesktopOverlays.BackPressed(Input))
        {
            CloseSheet();
        }
    }

    public void CloseSheet()
    {
        if (Sheet != null)
        {
            Destroy(Sheet);
            Sheet = null;
        }

        ReleasePicture();
    }

    protected override void OnDestroy() => ReleasePicture();

    private static void Tagged(Button button) => button.Tag = "RVButton";

    private Canvas CreateCanvas()
    {
        var canvas = UiFactory.CreateCanvas(Engine, CanvasName, sortingOrder: 950, spritePixelsPerUnit: 2f);
        DontDestroyOnLoad(canvas.gameObject);
        return canvas;
    }

    private bool HasWindow() => Engine.GetModule<UiModule>()?.Painter is RaylibUiPainter;

    /// <summary>The picture as a texture: its size from the PNG header, uploaded from the file when there is a window.</summary>
    private EngineTexture? LoadPicture(string file)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var f = File.OpenRead(file))
            {
                if (f.Read(header) < 24)
                {
                    return null;
                }
            }

            var texture = new EngineTexture("shared picture", BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
            if (HasWindow())
            {
                var loaded = Raylib.LoadTexture(file);
                if (Raylib.IsTextureValid(loaded))
                {
                    Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                    texture.Native = loaded;
                    _uploaded = true;
                }
            }

            _picture = texture;
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Share] the picture cannot be shown: " + e.Message);
            return null;
        }
    }

    private void ReleasePicture()
    {
        if (_raw != null)
        {
            _raw.texture = null;
            _raw = null;
        }

        if (_uploaded && _picture?.Native is Texture2D t)
        {
            _picture.Native = null;
            Raylib.UnloadTexture(t);
        }

        _picture = null;
        _uploaded = false;
    }
}
