using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>A button hook that plays nothing.</summary>
public sealed class PlayAudio : Behaviour
{
    public void PlayAudioSource()
    {
    }
}
