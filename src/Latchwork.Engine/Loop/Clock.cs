// Clock: the frame's time values, read by game code through the static Time facade.
namespace Latchwork.Engine;

public sealed class Clock
{
    /// <summary>Scaled seconds of this frame (the fixed step length inside physics-step calls).</summary>
    public float deltaTime;
    public float unscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public float time;
    public float unscaledTime;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    public int frameCount;
    /// <summary>Largest scaled frame delta, so one long frame does not run away with the game.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public int maximumFixedStepsPerFrame = 8;
    float timeScaleValue = 1f;
    internal float frameDeltaTime;
    internal bool inFixedStep;

    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>Static access to the running engine's clock, for game components.</summary>
public static class Time
{
    static Clock C => EngineLoop.Current?.Clock ?? Idle;
    static readonly Clock Idle = new();

    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.unscaledTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
