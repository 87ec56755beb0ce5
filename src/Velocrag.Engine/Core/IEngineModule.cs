namespace Velocrag.Engine.Core;

/// <summary>
/// A subsystem plugged into the frame (physics, drawing, widget UI, audio, storage...).
/// Each hook is called at its fixed place in <see cref="EngineRuntime.RunFrame"/>; all default to nothing,
/// so a module only implements the phases it needs. Modules run in the order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>After input was read, before any start or physics step.</summary>
    void OnFrameStart() { }

    /// <summary>Once per fixed step, after the components' physics steps: integrate and deliver trigger events.</summary>
    void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>Draw the 3D world.</summary>
    void OnDraw3D() { }

    /// <summary>Draw the widget UI (immediate-mode GUI passes follow).</summary>
    void OnDrawUi() { }

    /// <summary>After the GUI passes: finish and present the frame (captures of the finished frame happen here).</summary>
    void OnPresent() { }

    /// <summary>Last step of a frame, after destroys and a scene load: flush saved state and the like.</summary>
    void OnFrameEnd() { }

    /// <summary>A scene was built and its creation steps ran.</summary>
    void OnSceneLoaded(Scenes.Scene scene) { }

    /// <summary>The engine shuts down.</summary>
    void OnShutdown() { }
}
