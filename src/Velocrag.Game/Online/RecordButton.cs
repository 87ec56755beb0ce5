using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Online;

/// <summary>The developer harness's record button (key R, or a press): starts or stops recording the player's drive.</summary>
public sealed class RecordButton : Behaviour
{
#pragma warning disable IDE1006
    public PlayButton? playButton;

    public Texture? stopTex;
#pragma warning restore IDE1006

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R))
        {
            Record();
        }
    }

    /// <summary>Starts or stops the recording, then shows the other image.</summary>
    public void Record()
    {
        playButton?.StartRecording();
        stopTex = PlayButton.SwapTex(GetComponent<Image>(), stopTex);
    }
}
