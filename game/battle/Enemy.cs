using Engine;

/// <summary>
/// A zombie: its name, kind, state and hits. It tells its mover, view and plate what to do; the
/// level controller tells it.
/// </summary>
public sealed class Enemy : Behaviour
{
    private EnemyView _view = null!;
    private EnemyTextPlate _textPlate = null!;
    private EnemyMover _mover = null!;
    private int _hits;

    public event Action<Enemy>? OnLastWaypointReached;

    public string Name { get; private set; } = "";

    public EnemyType Type { get; private set; }

    public EnemyStateType State { get; private set; } = EnemyStateType.Wait;

    public bool IsAlive { get; private set; }

    public bool IsNameVisible => _textPlate.IsActive;

    public Way? Way => _mover.Way;

    public int Hits => _hits;

    public EnemyTextPlate TextPlate => _textPlate;

    public EnemyMover Mover => _mover;

    public EnemyView View => _view;

    /// <summary>Template wiring: the sibling components, and the mover's end event routed to this zombie.</summary>
    public void Wire(EnemyView view, EnemyTextPlate textPlate, EnemyMover mover)
    {
        _view = view;
        _textPlate = textPlate;
        _mover = mover;
        mover.SetEnemy(this);
        textPlate.SetEnemy(this);
        mover.OnLastWaypointReached += EnemyMover_OnLastWaypointReached;
    }

    public void Initialize(string name, EnemyType type, float speed, Way way, Camera camera)
    {
        Name = name;
        Owner.Name = $"Zonbie_{type} ({name})";
        Type = type;
        // Nothing of an earlier life carries over.
        (_hits, State) = (0, EnemyStateType.Wait);
        _textPlate.SetSelected(false);
        _textPlate.SetCamera(camera);
        _textPlate.SetName(name);
        _view.SetType(type);
        _mover.SetWay(way);
        _mover.SetSpeed(speed);
        way.SetNestedEnemy(this);
        IsAlive = true;
    }

    public void Move()
    {
        State = EnemyStateType.Move;
        _view.Move();
        _mover.Move();
    }

    public void Stop()
    {
        State = EnemyStateType.Wait;
        _view.Stop();
        _mover.Stop();
    }

    public void Attack()
    {
        State = EnemyStateType.Attack;
        _mover.Stop();
        _view.PlayAttackAnimation();
    }

    public void ChangeWay(Way way)
    {
        _mover.ClearWay();
        _mover.SetWay(way);
        way.SetNestedEnemy(this);
    }

    public void HitLetter(bool isCorrect)
    {
        if (isCorrect)
        {
            if (_hits == 0) _textPlate.SetSelected(true);
            _hits += 1;
            // The last letter plays no damage: the kill follows at once.
            if (_hits < Name.Length) _view.PlayDamagedAnimation();
        }
        _textPlate.HitLetter(_hits, isCorrect);
        World.Audio.PlayEffect(isCorrect ? GameSounds.LetterHit : GameSounds.Miss);
    }

    /// <summary>No longer the target: the typed letters are forgotten and the plate looks idle again.</summary>
    public void DropAim()
    {
        _hits = 0;
        _textPlate.SetSelected(false);
        _textPlate.HitLetter(0, true);
    }

    public void Kill()
    {
        _view.PlayDieAnimation();
        IsAlive = false;
        _mover.ClearWay();
        _textPlate.SetActive(false);
        World.Audio.PlayEffect(GameSounds.Kill);
    }

    public void EnemyMover_OnLastWaypointReached() => OnLastWaypointReached?.Invoke(this);
}
