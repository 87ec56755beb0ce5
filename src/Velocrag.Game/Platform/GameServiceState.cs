namespace Velocrag.Game.Platform;

/// <summary>Connection state of the game-services platform.</summary>
public enum GameServiceState
{
    Undefined = 0,
    Connecting = 1,
    Connected = 2,
    Disconnected = 3,
}
