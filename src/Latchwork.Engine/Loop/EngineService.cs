// IEngineService: a subsystem (input, physics, audio, UI) that the frame loop drives at fixed points.
namespace Latchwork.Engine;

public interface IEngineService
{
    /// <summary>Step 1, before focus events: sample this frame's input, advance clocks.</summary>
    void BeginFrame(float unscaledDelta) { }
    /// <summary>Step 3, once per fixed step after behaviours and physics-step routines: step the world.</summary>
    void PhysicsStep(float fixedDelta) { }
    /// <summary>Step 3, right after PhysicsStep: deliver trigger and contact callbacks.</summary>
    void AfterPhysicsStep() { }
    /// <summary>Step 5, after every after-update call: lay out canvases.</summary>
    void AfterUpdate() { }
    /// <summary>Step 8, after destroyed objects were removed and any scene change happened.</summary>
    void EndFrame() { }
    /// <summary>A scene replaced the active one (after the new scene's creation calls).</summary>
    void SceneChanged(Scene scene) { }
}
