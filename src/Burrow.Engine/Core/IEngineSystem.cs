namespace Burrow.Engine;

/// <summary>
/// An engine subsystem (input, physics, animation, audio, rendering...) hooked into the frame at fixed moments.
/// Systems run in the order they were added to the loop.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Step 1: poll devices into the input model.</summary>
    void InputPoll() { }
    /// <summary>Step 2, per physics step: after every component's physics-step call; the world step and its queued callbacks.</summary>
    void PhysicsStep(float dt) { }
    /// <summary>Step 5: after per-frame work, before late work (animators).</summary>
    void AfterFrame() { }
    /// <summary>Step 7: after late work (the audio middleware's update).</summary>
    void AfterLateFrame() { }
    /// <summary>Step 7: drawing, after the audio update.</summary>
    void Render() { }
    /// <summary>After a scene was destroyed whole.</summary>
    void SceneUnloaded(Scene scene) { }
}
