
namespace Terraceworks.Platform.Animation;

/// <summary>
/// A movement an animator plays on its object and children, picked by the animator's
/// controller name. Motions read the animator's parameters and tunables; they keep the rest pose they
/// found on their first restart and only ever add to it.
/// </summary>
public abstract class ProceduralMotion
{
    public const string WALKER = "Walker";
    public const string LIFT = "Lift";
    public const string POP_IN = "PopIn";
    public const string FLOAT_UP = "FloatUp";

    /// <summary>The motion a controller name plays, or null for a name that only keeps parameters.</summary>
    public static ProceduralMotion Create(string controller) => controller switch
    {
        WALKER => new WalkCycleMotion(),
        LIFT => new LiftMotion(),
        POP_IN => new PopInMotion(),
        FLOAT_UP => new FloatUpMotion(),
        _ => null,
    };

    /// <summary>Back to the start of the motion (the animator restarted or its object was shown again).</summary>
    public abstract void Restart(IMotionHost animator);

    /// <summary>One frame; <paramref name="dt"/> is game time already scaled by the playback speed.</summary>
    public abstract void Step(IMotionHost animator, float dt);
}
