using System.Numerics;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Scripted input that reads like a player's actions, for tests and bots:
/// <c>player.Holds(Key.Up).For(2f).Releases(Key.Up).Presses(Key.R).Waits(0.5f);</c>
/// </summary>
public sealed class ScriptedPlayer(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    /// <summary>Starts holding a key (it stays down until released).</summary>
    public ScriptedPlayer Holds(Key key)
    {
        Host.Press(key);
        return this;
    }

    public ScriptedPlayer Releases(Key key)
    {
        Host.Release(key);
        return this;
    }

    /// <summary>Presses and releases a key: down for one frame.</summary>
    public ScriptedPlayer Presses(Key key)
    {
        Host.Tap(key);
        Host.Step();
        return this;
    }

    /// <summary>Lets the game run for a while with the current input.</summary>
    public ScriptedPlayer Waits(float seconds)
    {
        Host.RunSeconds(seconds);
        return this;
    }

    /// <summary>Same as <see cref="Waits"/>; reads well after <see cref="Holds"/>.</summary>
    public ScriptedPlayer For(float seconds) => Waits(seconds);

    public ScriptedPlayer WaitsFrames(int frames)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>Runs until the condition holds (or the time is up, which fails with the description).</summary>
    public ScriptedPlayer WaitsUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, maxSeconds))
        {
            throw new TimeoutException("gave up after " + maxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s waiting for " + what);
        }

        return this;
    }

    /// <summary>Holds a named axis (steering, pedals) at a value until changed.</summary>
    public ScriptedPlayer Steers(string axis, float value)
    {
        Host.SetAxis(axis, value);
        return this;
    }

    public ScriptedPlayer Clicks(Vector2 windowPoint)
    {
        Host.Click(windowPoint);
        return this;
    }

    public ScriptedPlayer Types(string text)
    {
        Host.Type(text);
        Host.Step();
        return this;
    }
}
