using System.Numerics;
using Engine;

/// <summary>
/// The name above a zombie: one letter object per character on a background, coloured as the
/// player types, shown only when the zombie is near enough and on screen, always facing the camera.
/// </summary>
public sealed class EnemyTextPlate : Behaviour
{
    private Enemy? _enemy;
    private SpriteRenderer _textPlate = null!;
    private Sprite? _defaultPlateSprite;
    private Sprite? _selectedPlateSprite;
    private SceneObject _textPrototype = null!;
    private Color _defaultColor = Color.White;
    private Color _correctColor = new(0.45f, 1f, 0.35f);
    private Color _wrongColor = new(1f, 0.25f, 0.2f);
    private float _minTextPlateWidth = 0.5f;
    private float _letterWidth = 0.3f;
    private float _textPlateShowDistance = 25f;

    private Camera? _camera;
    private readonly List<SceneObject> _letters = new();

    public bool IsActive { get; private set; }

    public IReadOnlyList<SceneObject> Letters => _letters;

    public SpriteRenderer Background => _textPlate;

    public bool IsSelected { get; private set; }

    public float ShowDistance => _textPlateShowDistance;

    /// <summary>How the plate is drawn: in screen space, laid out with the others by <see cref="NamePlateLayout"/>.</summary>
    public OverlayPlate Overlay { get; private set; } = null!;

    public Color DefaultColor => _defaultColor;

    public Color CorrectColor => _correctColor;

    public Color WrongColor => _wrongColor;

    public Sprite? DefaultSprite => _defaultPlateSprite;

    public Sprite? SelectedSprite => _selectedPlateSprite;

    private const float ShakeSeconds = 0.3f;
    private float _shakeLeft;

    // A missed letter's punch (kicked by one and swinging back in five half waves over a quarter
    // second, as a punch tween of ten swings a second would), stepped by the plate: a tween made at
    // every miss was that frame's garbage. Seconds into each letter's punch, negative when none runs.
    private const float PunchSeconds = 0.25f;
    private const int PunchHalfWaves = 5;
    private float[] _punchElapsed = [];
    private Vector3[] _punchFrom = [];

    private void StepPunches(float dt)
    {
        for (var i = 0; i < _punchElapsed.Length && i < _letters.Count; i++)
        {
            if (_punchElapsed[i] < 0) continue;
            _punchElapsed[i] += dt;
            if (_punchElapsed[i] >= PunchSeconds - 1e-5f)
            {
                FinishPunch(i);
                continue;
            }
            var t = _punchElapsed[i] / PunchSeconds;
            var punch = World.ReduceMotion ? Vector3.Zero : Vector3.One;
            _letters[i].Transform.LocalScale = _punchFrom[i] + punch * (MathF.Sin(MathF.PI * PunchHalfWaves * t) * (1f - t));
        }
    }

    private static float[] NoPunches(int count)
    {
        var none = new float[count];
        Array.Fill(none, -1f);
        return none;
    }

    private void FinishPunch(int i)
    {
        if (i >= _punchElapsed.Length || _punchElapsed[i] < 0) return;
        _punchElapsed[i] = -1;
        if (i < _letters.Count) _letters[i].Transform.LocalScale = _punchFrom[i];
    }

    private const float PopSeconds = 0.3f;
    // Seconds into the running show or hide pop; negative when none runs.
    private float _popElapsed = -1;
    private Vector3 _popFrom;

    /// <summary>Template wiring: the background, its two looks, the letter prototype and the colours.</summary>
    public void Setup(SpriteRenderer background, Sprite? defaultSprite, Sprite? selectedSprite, SceneObject textPrototype,
        Color? defaultColor = null, Color? correctColor = null, Color? wrongColor = null,
        float minTextPlateWidth = 0.5f, float letterWidth = 0.3f, float showDistance = 25f)
    {
        _textPlate = background;
        _defaultPlateSprite = defaultSprite;
        _selectedPlateSprite = selectedSprite;
        _textPrototype = textPrototype;
        _defaultColor = defaultColor ?? _defaultColor;
        _correctColor = correctColor ?? _correctColor;
        _wrongColor = wrongColor ?? _wrongColor;
        _minTextPlateWidth = minTextPlateWidth;
        _letterWidth = letterWidth;
        _textPlateShowDistance = showDistance;
        _textPlate.Sprite = _defaultPlateSprite;
        Overlay = Owner.GetComponent<OverlayPlate>() ?? Owner.AddComponent<OverlayPlate>();
        Overlay.Background = _textPlate;
    }

    public void SetEnemy(Enemy enemy) => _enemy = enemy;

    /// <summary>Whether a missed letter is also underlined (a cue besides its colour).</summary>
    public bool MarksMisses { get; private set; }

    /// <summary>The letters' colours of a palette, and its marks; the letters shown take them at once.</summary>
    public void SetPalette(GamePalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        (_defaultColor, _correctColor, _wrongColor, MarksMisses) = (palette.Remaining, palette.Typed, palette.Wrong, palette.Marks);
        Recolour();
    }

    private int _hitted;
    private bool _lastCorrect = true;

    /// <summary>How near the zombie must come before its name shows, in world units.</summary>
    public void SetShowDistance(float distance) => _textPlateShowDistance = distance;

    public void SetCamera(Camera camera) => _camera = camera;

    // Letters made before the name is known, inactive: a zombie made ahead is named without making any.
    private readonly List<SceneObject> _spareLetters = new();

    /// <summary>Makes letters for a name of <paramref name="count"/> characters now, so that naming makes none.</summary>
    public void MakeLettersAhead(int count)
    {
        // The lists the name fills get their room now too.
        _letters.EnsureCapacity(count);
        _spareLetters.EnsureCapacity(count);
        if (_punchElapsed.Length < count) (_punchElapsed, _punchFrom) = (NoPunches(count), new Vector3[count]);
        Overlay.EnsureLetterRoom(count);
        for (var i = _letters.Count + _spareLetters.Count; i < count; i++)
        {
            var letter = CopyPrototype();
            letter.SetActive(false);
            // A one-character text now: the letter's colour table then has its size when it is named.
            letter.RequireComponent<WorldText>().Text = " ";
            _spareLetters.Add(letter);
        }
    }

    /// <summary>The plate's letters spell <paramref name="name"/>: any it had before are put by, and taken again first.</summary>
    public void SetName(string name)
    {
        for (var i = 0; i < _letters.Count; i++) FinishPunch(i);
        foreach (var old in _letters)
        {
            old.SetActive(false);
            _spareLetters.Add(old);
        }
        _letters.Clear();
        Overlay.ClearLetters();
        var n = name.Length;
        for (var i = 0; i < n; i++)
        {
            SceneObject letter;
            if (_spareLetters.Count > 0)
            {
                letter = _spareLetters[^1];
                _spareLetters.RemoveAt(_spareLetters.Count - 1);
            }
            else letter = CopyPrototype();
            letter.SetActive(true);
            letter.Transform.LocalPosition = new Vector3(_letterWidth * ((n - 1) * 0.5f - i), 0, 0);
            letter.Transform.LocalScale = _textPrototype.Transform.LocalScale;
            var text = letter.RequireComponent<WorldText>();
            text.Text = WordText.LetterText(name[i]);
            // A letter put by from an earlier name looks like a new one again.
            text.Color = _textPrototype.RequireComponent<WorldText>().Color;
            text.Underline = false;
            Overlay.AddLetter(text);
            _letters.Add(letter);
        }
        (_hitted, _lastCorrect, _shakeLeft) = (0, true, 0);
        _textPlate.Size = new Vector2(_minTextPlateWidth + _letterWidth * n, 0.5f);
    }

    /// <summary>A fresh letter under the plate, looking like the prototype.</summary>
    private SceneObject CopyPrototype()
    {
        var proto = _textPrototype.RequireComponent<WorldText>();
        var o = new SceneObject(World, "Letter", Transform);
        var text = o.AddComponent<WorldText>();
        text.Color = proto.Color;
        text.OutlineColor = proto.OutlineColor;
        text.OutlineWidth = proto.OutlineWidth;
        text.CharacterSize = proto.CharacterSize;
        text.Bold = proto.Bold;
        text.Billboard = proto.Billboard;
        text.SortingOrder = proto.SortingOrder;
        o.Transform.LocalScale = _textPrototype.Transform.LocalScale;
        return o;
    }

    public void HitLetter(int hittedCount, bool isCorrect)
    {
        (_hitted, _lastCorrect) = (hittedCount, isCorrect);
        if (!isCorrect && hittedCount >= 0 && hittedCount < _letters.Count)
        {
            // One running on this letter completes first, back where it started.
            FinishPunch(hittedCount);
            if (_punchElapsed.Length < _letters.Count)
            {
                var more = NoPunches(_letters.Count);
                _punchElapsed.CopyTo(more, 0);
                _punchElapsed = more;
                Array.Resize(ref _punchFrom, _letters.Count);
            }
            _punchFrom[hittedCount] = _letters[hittedCount].Transform.LocalScale;
            _punchElapsed[hittedCount] = 0;
            _shakeLeft = ShakeSeconds;
        }
        Recolour();
    }

    /// <summary>Letters before the hit count typed, the one at it missed when the last hit was wrong, the rest still to type.</summary>
    private void Recolour()
    {
        for (var i = 0; i < _letters.Count; i++)
        {
            var missed = i == _hitted && !_lastCorrect;
            var color = missed ? _wrongColor : i < _hitted ? _correctColor : _defaultColor;
            // The outline keeps the template's dark colour: a letter outlined in its own colour
            // loses its shape (holes fill in, i and l become bars).
            var text = _letters[i].RequireComponent<WorldText>();
            text.Color = To8Bit(color);
            text.Underline = MarksMisses && missed;
        }
    }

    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        _textPlate.Sprite = isSelected ? _selectedPlateSprite : _defaultPlateSprite;
    }

    public void SetActive(bool isActive)
    {
        if (IsActive == isActive) return;
        // A pop still running ends first, as a completed tween would: a hide's parts go inactive.
        FinishPop();
        IsActive = isActive;
        if (isActive) SetPartsActive(true);
        _popFrom = Transform.LocalScale;
        _popElapsed = 0;
    }

    /// <summary>
    /// The show and hide pop (scale to one with an overshoot, or to zero with a wind-up, then the parts
    /// go inactive), run by the plate itself on the scaled frame time: plates show and hide all through
    /// a battle, and a tween made for each would be garbage every time.
    /// </summary>
    private void StepPop(float dt)
    {
        if (_popElapsed < 0) return;
        _popElapsed += dt;
        // Frame times summed in floats fall a hair short of the duration.
        if (_popElapsed >= PopSeconds - 1e-5f)
        {
            FinishPop();
            return;
        }
        var to = IsActive ? Vector3.One : Vector3.Zero;
        var ease = IsActive ? Ease.OutBack : Ease.InBack;
        var eased = Easing.Evaluate(World.ReduceMotion ? Easing.Calm(ease) : ease, _popElapsed / PopSeconds);
        Transform.LocalScale = _popFrom + (to - _popFrom) * eased;
    }

    private void FinishPop()
    {
        if (_popElapsed < 0) return;
        _popElapsed = -1;
        Transform.LocalScale = IsActive ? Vector3.One : Vector3.Zero;
        if (!IsActive) SetPartsActive(false);
    }

    private void SetPartsActive(bool active)
    {
        _textPlate.Owner.SetActive(active);
        foreach (var l in _letters) l.SetActive(active);
    }

    private long _updatedFrame = -1;

    protected override void OnLateUpdate() => UpdatePlate();

    /// <summary>
    /// The plate's frame: show or hide by distance and screen position, face the camera. Runs once a
    /// frame, from its own late update or earlier from the plates' layout, which needs it first.
    /// </summary>
    public void UpdatePlate()
    {
        if (_updatedFrame == World.Clock.FrameCount) return;
        _updatedFrame = World.Clock.FrameCount;
        StepPop(World.Clock.DeltaTime);
        StepPunches(World.Clock.DeltaTime);
        if (_enemy is not { IsAlive: true } || _camera == null)
        {
            // A killed zombie's name is gone at once; nothing lays its plate out any more.
            if (Overlay != null) Overlay.Shown = false;
            return;
        }
        if (_shakeLeft > 0 && !World.ReduceMotion)
        {
            _shakeLeft = MathF.Max(0, _shakeLeft - World.Clock.UnscaledDeltaTime);
            var amplitude = Overlay.LetterHeight * 0.25f * (_shakeLeft / ShakeSeconds);
            Overlay.Offset = new Vector2(MathF.Sin(_shakeLeft * 70f) * amplitude, 0);
        }
        else Overlay.Offset = Vector2.Zero;
        var position = Transform.Position;
        var camPos = _camera.Transform.Position;
        var visible = Vector3.Distance(camPos, position) < _textPlateShowDistance && IsOnScreen(position);
        SetActive(visible);
        Transform.LookAt(camPos);
    }

    private bool IsOnScreen(Vector3 position)
    {
        var p = _camera!.WorldToScreenPoint(position);
        // Behind the camera the projection mirrors onto the screen; that is not on screen.
        return p.Z > 0 && p.X > 0 && p.Y > 0 && p.X < World.Screen.Width && p.Y < World.Screen.Height;
    }

    private static Color To8Bit(Color c) => Color.FromBytes(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
