using Engine;

/// <summary>Plays a zombie's animations and hit effects; the kind picks the animation set and the figure.</summary>
public sealed class EnemyView : Behaviour
{
    private Animator _animator = null!;
    private AnimatorOverrideSet _crawlerController = null!;
    private AnimatorOverrideSet _walkerController = null!;
    private AnimatorOverrideSet _runnerController = null!;
    private ParticleSystem? _hitFx;
    private ParticleSystem? _bleedFx;
    private FigureView? _figure;
    private Transform? _plate;
    private IReadOnlyDictionary<EnemyType, float>? _plateHeights;
    private IReadOnlyList<string>? _skins;

    public Animator Animator => _animator;

    public void Setup(Animator animator, AnimatorOverrideSet crawler, AnimatorOverrideSet walker, AnimatorOverrideSet runner,
        ParticleSystem? hitFx, ParticleSystem? bleedFx, FigureView? figure,
        Transform? plate = null, IReadOnlyDictionary<EnemyType, float>? plateHeights = null, IReadOnlyList<string>? skins = null)
    {
        _skins = skins;
        _plate = plate;
        _plateHeights = plateHeights;
        _animator = animator;
        _crawlerController = crawler;
        _walkerController = walker;
        _runnerController = runner;
        _hitFx = hitFx;
        _bleedFx = bleedFx;
        _figure = figure;
    }

    /// <summary>
    /// One of the skins, and a gait phase of its own so that zombies do not step in time, drawn as the
    /// zombie spawns rather than when it is made: zombies are made ahead, and the draws stay in spawn order.
    /// </summary>
    public void Dress(RandomSource random)
    {
        if (_figure == null || _skins is not { Count: > 0 } skins) return;
        _figure.Skin = skins[random.Range(0, skins.Count)];
        _figure.Phase = random.Value;
    }

    /// <summary>Readies the hit effects for their first play, so a zombie made ahead makes nothing when first hit.</summary>
    public void PrepareEffects()
    {
        _hitFx?.Prepare();
        _bleedFx?.Prepare();
    }

    public void SetType(EnemyType type)
    {
        _animator.Overrides = type switch
        {
            EnemyType.ZombieCrawler => _crawlerController,
            EnemyType.ZombieWalker => _walkerController,
            EnemyType.ZombieRunner => _runnerController,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
        if (_figure != null) _figure.Design = FigureKeys.Of(type);
        // A crawler's head is near the ground: its name floats lower than a walker's.
        if (_plate != null && _plateHeights != null && _plateHeights.TryGetValue(type, out var height))
        {
            _plate.LocalPosition = _plate.LocalPosition with { Y = height };
        }
    }

    public void Move() => _animator.SetBool(StockAnimators.MovingParameter, true);

    public void Stop() => _animator.SetBool(StockAnimators.MovingParameter, false);

    public void PlayAttackAnimation() => _animator.SetTrigger(StockAnimators.AttackTrigger);

    public void PlayDieAnimation() => _animator.SetTrigger(StockAnimators.DieTrigger);

    public void PlayDamagedAnimation()
    {
        _animator.SetTrigger(StockAnimators.HitTrigger);
        _hitFx?.Play();
        _bleedFx?.Play();
    }
}
