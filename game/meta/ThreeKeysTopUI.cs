/*
 * Mirrors the key count of the player's chests model in a row of slots. Setup must supply the
 * slots before Show, which paints them from the current count and subscribes to later changes.
 * Each change then touches just the slots it affects: a lost key is switched off at once, a gained
 * one flies in and may leave a particle effect on landing. The bar owns those effects until their
 * time runs out or Hide destroys them.
 */
using System.Numerics;
using Engine;

/// <summary>The small key bar: a slot per key, a gained key flying into its slot.</summary>
public sealed class ThreeKeysTopUI : BaseUI
{
    public const float FlySeconds = 0.7f;
    public const float EffectSeconds = 2f;

    private KeyUI[] _keys = Array.Empty<KeyUI>();
    private readonly List<SceneObject> _effects = new();
    private PlayerModelService? _playerModelService;

    public IReadOnlyList<KeyUI> Keys => _keys;

    /// <summary>Scene content: the slots, left to right.</summary>
    public void Setup(KeyUI[] keys)
    {
        _keys = keys ?? throw new ArgumentNullException(nameof(keys));
        foreach (var key in keys) key.Bar = this;
    }

    public void Show(PlayerModelService playerModelService)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        // Shown again while open: one subscription, slots refreshed.
        if (_playerModelService != null) _playerModelService.ChestsModel.KeysChangedEvent -= OnKeysChanged;
        base.Show();
        _playerModelService = playerModelService;
        var count = playerModelService.ChestsModel.KeysCount;
        for (var i = 0; i < _keys.Length; i++) _keys[i].Init(i < count);
        playerModelService.ChestsModel.KeysChangedEvent += OnKeysChanged;
    }

    public override void Hide()
    {
        if (_playerModelService != null) _playerModelService.ChestsModel.KeysChangedEvent -= OnKeysChanged;
        // Clearing the reference makes a second Hide skip the unsubscription and lets the next
        // Show start fresh.
        _playerModelService = null;
        // A hidden bar stops its routines: effects still waiting for their end go now.
        foreach (var effect in _effects)
        {
            if (!effect.IsDestroying) effect.Destroy();
        }
        _effects.Clear();
        base.Hide();
    }

    private void Track(SceneObject effect)
    {
        // Listed before its routine starts, so Hide can still destroy an effect whose wait gets
        // cut short.
        _effects.Add(effect);
        StartRoutine(DestroyAfter(effect));
    }

    private System.Collections.IEnumerator DestroyAfter(SceneObject effect)
    {
        yield return new SecondsWait(EffectSeconds);
        _effects.Remove(effect);
        if (!effect.IsDestroying) effect.Destroy();
    }

    private void OnKeysChanged(int actualCount, int diff)
    {
        // Widened to long because Math.Abs on int.MinValue would throw.
        var times = Math.Abs((long)diff);
        for (var j = 0; j < times; j++)
        {
            if (diff >= 0)
            {
                // Fills upwards from the old count: going from 1 to 3 keys gives diff 2 and slots
                // 1, then 2. Past the last slot the loop can stop, as later ones are higher still.
                var slot = actualCount - diff + j;
                if (slot >= 0 && slot < _keys.Length) _keys[slot].PlayGiveKey();
                else if (slot >= _keys.Length) break;
            }
            else
            {
                // Empties downwards from the old count: going from 3 to 1 gives diff -2 and slots
                // 2, then 1.
                var slot = actualCount - diff - 1 - j;
                if (slot >= 0 && slot < _keys.Length) _keys[slot].Init(false);
                else if (slot < 0) break;
            }
        }
    }

    /// <summary>One key slot of the bar.</summary>
    public sealed class KeyUI
    {
        public Transform _enablingParticlesPosition = null!;
        public Template? _enablingParticlesTemplate;
        public Image _enebledKey = null!;
        public RectTransform _giveKeyStartPoint = null!;

        public void Init(bool existKey)
        {
            _enebledKey.StopTweens();
            _enebledKey.RectTransform.StopTweens();
            // A flight stopped midway would otherwise leave the key off its slot.
            _enebledKey.RectTransform.AnchoredPosition = Vector2.Zero;
            _enebledKey.Owner.SetActive(existKey);
        }

        public void PlayGiveKey()
        {
            var rect = _enebledKey.RectTransform;
            rect.StopTweens();
            rect.AnchoredPosition = _giveKeyStartPoint.AnchoredPosition;
            _enebledKey.Owner.SetActive(true);
            rect.TweenAnchoredPosition(Vector2.Zero, FlySeconds).WithUnscaledTime().WhenDone(OnArrived);
        }

        private void OnArrived()
        {
            if (_enablingParticlesTemplate == null || _enablingParticlesPosition.Owner.IsDestroying) return;
            var effect = _enablingParticlesPosition.Owner.World.Instantiate(_enablingParticlesTemplate, _enablingParticlesPosition);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.SetActive(true);
            // The removal routine runs on the bar, so without an active bar the effect is
            // destroyed immediately instead of lingering.
            if (Bar is { IsActiveAndEnabled: true } bar) bar.Track(effect);
            else effect.Destroy();
        }

        internal ThreeKeysTopUI? Bar { get; set; }

    }
}
