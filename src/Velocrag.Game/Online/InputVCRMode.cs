namespace Velocrag.Game.Online;

/// <summary>What an input recorder does with the driving axes.</summary>
public enum InputVCRMode
{
    /// <summary>Answers axis queries with the live input.</summary>
    Passthru = 0,

    /// <summary>Samples the axes and the object's pose into the current recording.</summary>
    Record = 1,

    /// <summary>Answers axis queries from the recording and moves the object to the recorded poses.</summary>
    Playback = 2,

    /// <summary>Answers 0 for every axis; playback resumes where it stopped.</summary>
    Pause = 3,
}
