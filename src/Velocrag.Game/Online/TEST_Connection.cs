using Velocrag.Engine.Core;

namespace Velocrag.Game.Online;

/// <summary>
/// The connectivity watchdog. <see cref="isConnected"/> is the game-wide connection flag: false until the first
/// probe succeeds, then the result of the latest probe. The probing itself lives in the other part of this class.
/// </summary>
public sealed partial class TEST_Connection : Behaviour
{
#pragma warning disable IDE1006
    /// <summary>Whether the last probe reached the internet. Written on the main thread only.</summary>
    public static volatile bool isConnected;
#pragma warning restore IDE1006
}
