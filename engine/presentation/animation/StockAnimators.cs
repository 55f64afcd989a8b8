namespace Engine;

/// <summary>
/// Ready-made controllers for the two figures the renderer knows how to pose: a zombie (three kinds
/// through override sets) and a shooter. State names are the renderer's vocabulary.
/// </summary>
public static class StockAnimators
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Attack = "attack";
    public const string Hit = "hit";
    public const string Die = "die";
    public const string Shoot = "shoot";
    public const string Dance = "dance";

    public const string MovingParameter = "IsMoving";
    public const string AttackTrigger = "Attack";
    public const string HitTrigger = "Hit";
    public const string DieTrigger = "Die";
    public const string ShootTrigger = "Shoot";
    public const string DanceTrigger = "Dance";

    /// <summary>Idle and walk by "IsMoving"; "Attack" loops an attack; "Hit" flinches and returns; "Die" falls and stays down.</summary>
    public static AnimatorController Zombie() =>
        new AnimatorController("zombie")
            .AddState(new AnimatorState(Idle, 2f, true))
            .AddState(new AnimatorState(Walk, 1f, true))
            .AddState(new AnimatorState(Attack, 1.1f, true))
            .AddState(new AnimatorState(Hit, 0.35f, false) { ReturnsToPrevious = true })
            .AddState(new AnimatorState(Die, 1.2f, false) { Terminal = true })
            .AddBool(MovingParameter)
            .AddTrigger(AttackTrigger)
            .AddTrigger(HitTrigger)
            .AddTrigger(DieTrigger)
            .AddTransition(new AnimatorTransition(null, Die, DieTrigger))
            .AddTransition(new AnimatorTransition(null, Attack, AttackTrigger))
            .AddTransition(new AnimatorTransition(null, Hit, HitTrigger))
            .AddTransition(new AnimatorTransition(Idle, Walk, MovingParameter, true))
            .AddTransition(new AnimatorTransition(Walk, Idle, MovingParameter, false));

    /// <summary>Idle; "Shoot" recoils and returns; "Dance" loops; "Die" falls and stays down.</summary>
    public static AnimatorController Shooter() =>
        new AnimatorController("shooter")
            .AddState(new AnimatorState(Idle, 2f, true))
            .AddState(new AnimatorState(Shoot, 0.25f, false) { ExitTo = Idle })
            .AddState(new AnimatorState(Dance, 1.6f, true))
            .AddState(new AnimatorState(Die, 1.4f, false) { Terminal = true })
            .AddTrigger(ShootTrigger)
            .AddTrigger(DanceTrigger)
            .AddTrigger(DieTrigger)
            .AddTransition(new AnimatorTransition(null, Die, DieTrigger))
            .AddTransition(new AnimatorTransition(null, Shoot, ShootTrigger))
            .AddTransition(new AnimatorTransition(null, Dance, DanceTrigger));

    /// <summary>Low on the ground, slow.</summary>
    public static AnimatorOverrideSet Crawler() =>
        new AnimatorOverrideSet("crawler")
            .Override(Idle, "crawler_idle", 2.4f)
            .Override(Walk, "crawler_walk", 1.5f)
            .Override(Attack, "crawler_attack", 1.3f)
            .Override(Die, "crawler_die", 1.0f);

    public static AnimatorOverrideSet Walker() =>
        new AnimatorOverrideSet("walker")
            .Override(Walk, "walker_walk", 1.1f)
            .Override(Attack, "walker_attack", 1.1f);

    /// <summary>Leaning forward, quick steps.</summary>
    public static AnimatorOverrideSet Runner() =>
        new AnimatorOverrideSet("runner")
            .Override(Walk, "runner_walk", 0.6f)
            .Override(Attack, "runner_attack", 0.8f)
            .Override(Hit, "runner_hit", 0.3f);
}
