namespace Velocrag.Game.Online;

/// <summary>One recording frame: its inputs (at most one per name) and properties (at most one per name), in first-added order.</summary>
public sealed class RecordingFrame
{
#pragma warning disable IDE1006, CA1002 // the recording file's member names; the lists are the record itself
    /// <summary>Frame time; the recorder never sets it.</summary>
    public float rT;

    public List<InputInfo> i = new();

    public List<FrameProperty> sP = new();
#pragma warning restore IDE1006, CA1002
}
