using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>Keeps the music object alive across scene loads.</summary>
public sealed class LevelSound : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
