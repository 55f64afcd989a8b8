/*
 * Turns an animation state and its time into joint turns on a FigurePose that the caller owns.
 * Pose clears the pose, derives its clocks from the times and phase, and picks the helpers for the
 * state. A base or walking pose usually comes first; the state's own motion then either replaces
 * joints through Set or adds to them through Rotate, so the order of the calls matters. The class
 * keeps no state between calls. Angles are degrees: a negative pitch swings a hanging limb
 * forward, a positive one leans the trunk forward.
 */
using System.Numerics;

namespace Morlisk.Drawing.Figures;

/// <summary>
/// Poses a figure from its animator state: the state's name ("idle", "walk", "attack", "hit", "die",
/// "shoot", "dance") and its normalised time (0..1 through one play; looping states count on past 1).
/// <paramref name="time"/> is seconds for idle motion, <paramref name="phase"/> staggers figures so a
/// crowd does not move in step.
/// </summary>
public static class FigurePoser
{
    // The animator's state names are the vocabulary the poser understands.
    public const string Idle = Engine.StockAnimators.Idle;
    /// <summary>
    /// Pose lower-cases the incoming name before comparing, so these values must be lower case to
    /// match.
    /// </summary>
    public const string Walk = Engine.StockAnimators.Walk;
    public const string Attack = Engine.StockAnimators.Attack;
    public const string Hit = Engine.StockAnimators.Hit;
    public const string Die = Engine.StockAnimators.Die;
    public const string Shoot = Engine.StockAnimators.Shoot;
    public const string Dance = Engine.StockAnimators.Dance;

    public static void Pose(FigurePose pose, string? state, float normalizedTime, float time, float phase = 0)
    {
        // The states set different joints, and the fall also turns the whole figure, so leftovers
        // from the previous frame would show without this.
        pose.Reset();
        // A NaN would pass through Clamp and the sines into the joint turns, so non-finite times
        // count as 0.
        var t = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        // One-shot states hold their last pose: a time of 2.3 becomes 1. The cycle below keeps the
        // unclamped time, where each whole number is one full stride.
        var once = Math.Clamp(t, 0, 1);
        var cycle = (t + phase) * MathF.Tau;
        // One breath takes about 3 seconds (Tau / 2.1), so a phase between 0 and 1 spreads figures
        // over roughly one whole breath.
        var breath = MathF.Sin((time + phase * 3) * 2.1f);
        var gait = pose.Design.Gait;
        // A null or unknown state falls to the default branch, which is also where "idle" is
        // handled.
        switch (state?.ToLowerInvariant())
        {
            case Walk:
                Move(pose, gait, cycle);
                break;
            case Attack:
                Base(pose, gait, breath);
                // This must follow Base: a crawler's attack changes only its shoulders and neck
                // and keeps the lying body from there.
                AttackPose(pose, gait, once);
                break;
            case Hit:
                // The stride is frozen at a point given by the phase, so time drives just the
                // flinch, which rises from 0 to 1 at half time and returns to 0.
                Move(pose, gait, phase * MathF.Tau);
                Flinch(pose, gait, MathF.Sin(MathF.PI * once));
                break;
            case Die:
                Fall(pose, gait, once);
                break;
            case Shoot:
                Base(pose, gait, breath);
                // The kick is strongest at the start and dies away quickly: 1 at time 0, 0.25 at
                // half time, 0 at the end.
                Recoil(pose, (1 - once) * (1 - once));
                break;
            case Dance:
                // The dance takes no gait, so a crawler dances upright.
                DancePose(pose, cycle);
                break;
            default:
                Base(pose, gait, breath);
                break;
        }
    }

    /// <summary>The standing (or, for a crawler, lying) pose with a little breathing sway.</summary>
    private static void Base(FigurePose p, FigureGait gait, float breath)
    {
        switch (gait)
        {
            case FigureGait.Crawler:
                Crawl(p, breath * 0.15f);
                break;
            case FigureGait.Shooter:
                Aim(p);
                p.Set("spine", 2 * breath);
                break;
            default:
                ZombieArms(p, gait, breath * 4, 0);
                p.Set("spine", gait == FigureGait.Runner ? 14 : 8, 0, 3 * breath);
                p.Set("neck", 10, 0, 12 + 3 * breath);
                break;
        }
    }

    /// <summary>
    /// Takes the stride as an angle in radians, one stride per Tau. Hit also uses it, with a fixed
    /// angle.
    /// </summary>
    private static void Move(FigurePose p, FigureGait gait, float cycle)
    {
        var s = MathF.Sin(cycle);
        var c = MathF.Cos(cycle);
        switch (gait)
        {
            case FigureGait.Crawler:
                Crawl(p, s);
                return;
            case FigureGait.Runner:
                p.Set("hips", 22, 6 * s);
                p.Set("spine", 12, -10 * s);
                // Hips and spine lean 34 degrees together; turning the neck back by 22 keeps the
                // face towards the way ahead.
                p.Set("neck", -22);
                ZombieArms(p, gait, 22 * s, 0);
                Legs(p, 45 * s, 55, cycle);
                // The body is at rest height as the legs pass and 0.06 lower when they are widest
                // apart, so it dips twice a stride and does not rise above the rest height.
                p.RootOffset = new Vector3(0, 0.06f * MathF.Abs(c) - 0.06f, 0);
                return;
            case FigureGait.Shooter:
                Aim(p);
                Legs(p, 28 * s, 35, cycle);
                p.RootOffset = new Vector3(0, 0.03f * MathF.Abs(c) - 0.03f, 0);
                return;
            default:
                // A shamble: one leg drags, the head lolls, the arms stay up.
                p.Set("hips", 4, 5 * s, 4 * s);
                p.Set("spine", 9, 0, -5 * s);
                p.Set("neck", 12, 0, 14);
                ZombieArms(p, gait, 7 * s, 4 * c);
                // The left leg swings 28 degrees and the right 16, which makes the limp.
                p.Set("legL", -28 * s);
                p.Set("kneeL", 8 + 30 * MathF.Max(0, -MathF.Sin(cycle - 0.6f)));
                p.Set("legR", 16 * s, 0, 3);
                p.Set("kneeR", 5 + 12 * MathF.Max(0, MathF.Sin(cycle - 0.6f)));
                p.RootOffset = new Vector3(0, 0.04f * MathF.Abs(c) - 0.04f, 0);
                return;
        }
    }

    /// <summary>
    /// The legs swing in opposition. A knee bends most 0.7 radians after its leg was furthest back,
    /// as the leg comes forward, and keeps 6 degrees otherwise; the runner's peak is 6 + 55 = 61.
    /// </summary>
    private static void Legs(FigurePose p, float swing, float knee, float cycle)
    {
        p.Set("legL", -swing);
        p.Set("legR", swing);
        p.Set("kneeL", 6 + knee * MathF.Max(0, -MathF.Sin(cycle - 0.7f)));
        p.Set("kneeR", 6 + knee * MathF.Max(0, MathF.Sin(cycle - 0.7f)));
    }

    /// <summary>Arms held out forward, the zombie's reach; <paramref name="swing"/> alternates them.</summary>
    private static void ZombieArms(FigurePose p, FigureGait gait, float swing, float sway)
    {
        // At -90 an arm would stand at a right angle to the trunk, so the walker's -84 is nearly
        // that and the runner's arms hang a little lower.
        var lift = gait == FigureGait.Runner ? -72 : -84;
        p.Set("shoulderL", lift + swing, 0, -6 + sway);
        p.Set("shoulderR", lift - swing, 0, 6 + sway);
        p.Set("elbowL", gait == FigureGait.Runner ? -35 : -12);
        p.Set("elbowR", gait == FigureGait.Runner ? -35 : -12);
    }

    /// <summary>Body flat along the ground, dragging itself on its arms.</summary>
    private static void Crawl(FigurePose p, float s)
    {
        // Lowers the hips from 0.92 to 0.28; the 80 degree pitch below then lays the trunk almost
        // flat.
        p.RootOffset = new Vector3(0, -0.64f, 0);
        p.Set("hips", 80, 0, 5 * s);
        p.Set("spine", 4, 8 * s);
        // The trunk's 84 degrees less 62 leaves the head 22 degrees forward, so the face looks
        // ahead rather than at the ground.
        p.Set("neck", -62, 0, 8);
        p.Set("shoulderL", -130 + 28 * s, 0, -10);
        p.Set("shoulderR", -130 - 28 * s, 0, 10);
        // The elbow of the arm being drawn back bends up to 45 degrees while the reaching arm's
        // stays at 25.
        p.Set("elbowL", -25 - 20 * MathF.Max(0, s));
        p.Set("elbowR", -25 - 20 * MathF.Max(0, -s));
        p.Set("legL", -6 + 6 * s, 0, -8);
        p.Set("legR", -6 - 6 * s, 0, 8);
        p.Set("kneeL", 20);
        p.Set("kneeR", 10);
    }

    /// <summary>Both hands on the gun, pointed forward at shoulder height.</summary>
    private static void Aim(FigurePose p)
    {
        // Shoulder and elbow add up to -90, which levels the forearm and the gun fixed along it.
        // The left arm's roll of 34 brings it across to the gun.
        p.Set("shoulderR", -86, 0, -4);
        p.Set("elbowR", -4);
        p.Set("shoulderL", -78, 0, 34);
        p.Set("elbowL", -24);
        p.Set("neck", 4);
    }

    /// <summary>
    /// The three stages of the lift join without a jump: -35 at t 0.2, -70 at 0.4, -12.5 at 0.55,
    /// 45 at 0.7 and back to 0 at 1. Upright arms thus go from -84 up to -154, then down to -39.
    /// </summary>
    private static void AttackPose(FigurePose p, FigureGait gait, float t)
    {
        // Raise the arms (0 .. 0.4), claw down (.. 0.7), recover.
        float lift = t < 0.4f ? Smooth(t / 0.4f) * -70 : t < 0.7f ? -70 + Smooth((t - 0.4f) / 0.3f) * 115 : 45 * (1 - Smooth((t - 0.7f) / 0.3f));
        var lunge = MathF.Sin(MathF.PI * t) * 20;
        if (gait == FigureGait.Crawler)
        {
            p.Set("shoulderL", -130 + lift * 0.6f, 0, -10);
            p.Set("shoulderR", -130 + lift * 0.6f, 0, 10);
            p.Set("neck", -62 - lunge);
            // Leaving here preserves the crawler's lowered root offset, which the last line would
            // overwrite.
            return;
        }
        p.Set("shoulderL", -84 + lift, 0, -8);
        p.Set("shoulderR", -84 + lift, 0, 8);
        p.Set("elbowL", -15);
        p.Set("elbowR", -15);
        p.Set("spine", 8 + lunge);
        p.Set("neck", 6 - lunge * 0.5f);
        p.RootOffset = new Vector3(0, 0, 0.12f * MathF.Sin(MathF.PI * t));
    }

    /// <summary>A hit throws the upper body back; <paramref name="k"/> is 0..1 of the flinch.</summary>
    private static void Flinch(FigurePose p, FigureGait gait, float k)
    {
        Rotate(p, "spine", -28 * k, 0, 6 * k);
        Rotate(p, "neck", -30 * k, 0, -10 * k);
        Rotate(p, "shoulderL", 30 * k, 0, -15 * k);
        Rotate(p, "shoulderR", 30 * k, 0, 15 * k);
        if (gait == FigureGait.Crawler) Rotate(p, "hips", -10 * k, 0, 0);
        // Added rather than assigned, so the crawler's lowered body and the stride's dip survive.
        p.RootOffset += new Vector3(0, 0, -0.15f * k);
    }

    private static void Fall(FigurePose p, FigureGait gait, float t)
    {
        // The fall is complete at t 0.7, and the figure lies still for the rest.
        var k = Smooth(Math.Clamp(t / 0.7f, 0, 1));
        if (gait == FigureGait.Crawler)
        {
            Crawl(p, 0);
            // Sinks the hips from 0.28 to 0.12 as the arms give way and spread.
            p.RootOffset = new Vector3(0, -0.64f - 0.16f * k, 0);
            p.Set("hips", 80 + 10 * k);
            p.Set("neck", -62 + 50 * k, 0, 25 * k);
            p.Set("shoulderL", -130 + 40 * k, 0, -10 - 60 * k);
            p.Set("shoulderR", -130 + 40 * k, 0, 10 + 60 * k);
            return;
        }
        // The starting arm pose has to be set first, because the arms are turned further with
        // Rotate below.
        if (gait == FigureGait.Shooter) Aim(p);
        else ZombieArms(p, gait, 0, 0);
        // Knees give, then the body tips back about the feet and lands on its back.
        var buckle = MathF.Sin(MathF.PI * Math.Clamp(t / 0.7f, 0, 1));
        p.RootRotation = FigurePose.Euler(-86 * k, 0, 4 * k);
        // JointMatrices shifts after turning, so this moves the figure vertically even when it is
        // lying. The final lift of 0.14 makes up for the thickness of the back; the buckle lowers
        // the body midway and is 0 again on landing.
        p.RootOffset = new Vector3(0, 0.14f * k - 0.12f * buckle, 0);
        Rotate(p, "shoulderL", 60 * k, 0, -70 * k);
        Rotate(p, "shoulderR", 60 * k, 0, 70 * k);
        p.Set("legL", -30 * buckle);
        p.Set("legR", -20 * buckle, 0, 6 * k);
        p.Set("kneeL", 50 * buckle);
        p.Set("kneeR", 40 * buckle);
        p.Set("neck", -20 * k, 25 * k);
    }

    /// <summary>
    /// Turns are added to the aim, so the shooter's right shoulder goes from -86 to -108 at full
    /// kick and settles back as k falls to 0.
    /// </summary>
    private static void Recoil(FigurePose p, float k)
    {
        Rotate(p, "shoulderR", -22 * k, 0, 0);
        Rotate(p, "shoulderL", -16 * k, 0, 0);
        Rotate(p, "elbowR", -12 * k, 0, 0);
        Rotate(p, "spine", -7 * k, 0, 0);
        p.RootOffset = new Vector3(0, 0, -0.06f * k);
    }

    private static void DancePose(FigurePose p, float cycle)
    {
        var s = MathF.Sin(cycle);
        // The absolute value of a doubled sine gives four beats in one cycle.
        var beat = MathF.Abs(MathF.Sin(cycle * 2));
        p.RootOffset = new Vector3(0.05f * s, 0.07f * beat - 0.05f, 0);
        p.Set("hips", 0, 10 * s, 10 * s);
        p.Set("spine", 4, 16 * s, -8 * s);
        p.Set("neck", -6 * beat, -10 * s, 12 * s);
        p.Set("shoulderL", -150 + 25 * s, 0, -25);
        p.Set("shoulderR", -150 - 25 * s, 0, 25);
        p.Set("elbowL", -40 * beat);
        p.Set("elbowR", -40 * (1 - beat));
        // The sign of s selects the leg, so one lifts while the other stays straight.
        p.Set("legL", -18 * MathF.Max(0, s), 0, -6);
        p.Set("legR", -18 * MathF.Max(0, -s), 0, 6);
        p.Set("kneeL", 35 * MathF.Max(0, s));
        p.Set("kneeR", 35 * MathF.Max(0, -s));
    }

    /// <summary>Adds a turn on top of a joint's current one.</summary>
    private static void Rotate(FigurePose p, string joint, float pitch, float yaw, float roll)
    {
        var i = p.Design.IndexOf(joint);
        // The right-hand turn is applied first, so the new one acts in the parent joint's axes.
        // With plain pitches the angles simply add.
        if (i >= 0) p.Joints[i] = FigurePose.Euler(pitch, yaw, roll) * p.Joints[i];
    }

    /// <summary>
    /// Eases between 0 and 1 with no speed at either end: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Input outside the range is held at the ends.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
