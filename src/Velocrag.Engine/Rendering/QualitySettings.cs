namespace Velocrag.Engine.Rendering;

/// <summary>
/// The graphics quality level, for the whole process. Level 0: no shadows. Level 1: sun shadows and 4×
/// multisampling on a real GPU. Both levels smooth edges with a post-process pass unless multisampling does.
/// Multisampling is chosen when the window opens (the level at that moment); changing the level later switches
/// shadows at once, multisampling at the next start.
/// </summary>
public static class QualitySettings
{
    public const int Levels = 2;

    private static int _level = 1;

    /// <summary>Display names of the levels, by index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Fast", "High"];

    /// <summary>Raised with the new level when it changes.</summary>
    public static event Action<int>? Changed;

    public static int Level => Volatile.Read(ref _level);

    public static bool ShadowsEnabled => Level >= 1;

    /// <summary>
    /// Post-process anti-aliasing (one FXAA pass over the 3D world) at every level; on by default. A multisampled
    /// window (a real GPU at level 1) is smooth already and skips the pass.
    /// </summary>
    public static bool AntiAliasing
    {
        get => Volatile.Read(ref _antiAliasing);
        set => Volatile.Write(ref _antiAliasing, value);
    }

    private static bool _antiAliasing = true;

    /// <summary>Multisample count asked of the window at start (0 = none).</summary>
    public static int MsaaSamples => Level >= 1 ? 4 : 0;

    public static int GetQualityLevel() => Level;

    /// <summary>Sets the level, clamped to 0..<see cref="Levels"/> − 1.</summary>
    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        if (Interlocked.Exchange(ref _level, level) != level)
        {
            Changed?.Invoke(level);
        }
    }
}
