namespace Terraceworks.Platform.Animation;

/// <summary>What a <see cref="ProceduralMotion"/> reads from the animator that plays it: its object, its bool parameters and its tunables.</summary>
public interface IMotionHost
{
    Transform transform { get; }
    GameObject gameObject { get; }
    bool GetBool(string name);

    /// <summary>Walker: leg and arm swing either way (degrees), strides a second, body bob (units), idle sway (degrees).</summary>
    float LegSwing { get; }
    float ArmSwing { get; }
    float StepsPerSecond { get; }
    float BobHeight { get; }
    float IdleSway { get; }
    /// <summary>Lift: how high the platform rides and how long one ride up and down takes.</summary>
    float LiftHeight { get; }
    float LiftPeriod { get; }
    /// <summary>PopIn: seconds to grow in.</summary>
    float PopTime { get; }
    /// <summary>FloatUp: how far it rises over its life, and the life.</summary>
    float RiseHeight { get; }
    float LifeTime { get; }
}
