using System.Globalization;
using Engine;

/// <summary>
/// Offers a reward two ways, plain or multiplied, and reports the player's choice to its host, which
/// pays and closes it. One choice per showing: a second tap before the host closes pays nothing.
/// </summary>
public sealed class RewardMultiplyerUI : BaseUI
{
    private Label _multiplyedRewardText = null!;
    private Label _rewardText = null!;
    private Label _multyplyerText = null!;
    private Button _claimWithMultiplyerButton = null!;
    private Button _claimWithoutMultiplyerButton = null!;
    private Label? _noteText;
    private WindowLook? _look;
    private bool _claimed;

    public Label MultiplyedRewardText => _multiplyedRewardText;

    public Label RewardText => _rewardText;

    public Label MultiplyerText => _multyplyerText;

    public Label? NoteText => _noteText;

    public Button ClaimWithMultiplyerButton => _claimWithMultiplyerButton;

    public Button ClaimWithoutMultiplyerButton => _claimWithoutMultiplyerButton;

    public void Setup(Label multiplyedRewardText, Label rewardText, Label multyplyerText, Button claimWithMultiplyerButton,
        Button claimWithoutMultiplyerButton, Label? noteText = null, WindowLook? look = null)
    {
        _multiplyedRewardText = multiplyedRewardText;
        _rewardText = rewardText;
        _multyplyerText = multyplyerText;
        _claimWithMultiplyerButton = claimWithMultiplyerButton;
        _claimWithoutMultiplyerButton = claimWithoutMultiplyerButton;
        _noteText = noteText;
        _look = look;
    }

    public void Show(int rewardCount, int multiplyer, Action<int> ClaimMultyplyed, Action<int> Claim)
    {
        ArgumentNullException.ThrowIfNull(ClaimMultyplyed);
        ArgumentNullException.ThrowIfNull(Claim);
        base.Show();
        _claimed = false;
        var multiplied = EconomyRules.MultipliedClaim(rewardCount, multiplyer);
        _multiplyedRewardText.Text = "+ " + StringUtils.CurrencyFormat(multiplied.ToString(CultureInfo.InvariantCulture));
        _rewardText.Text = "Claim " + StringUtils.CurrencyFormat(rewardCount.ToString(CultureInfo.InvariantCulture));
        _multyplyerText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplyer);
        // Shown again while open: the new offer replaces the old one; its buttons are never bound twice.
        RemoveListeners();
        _claimWithMultiplyerButton.AddClickListener(() => Report(ClaimMultyplyed, multiplied));
        _claimWithoutMultiplyerButton.AddClickListener(() => Report(Claim, rewardCount));
        SetMultiplyerOffer(true, "");
        _look?.Bind(() => MainClaimButton, () => _claimWithoutMultiplyerButton.Tap());
        _look?.PlayOpen();
    }

    /// <summary>
    /// Whether the multiplied claim may be taken, and a line saying why (or what earns it). An offer
    /// that is not granted leaves its button visibly off, never pressable for nothing.
    /// </summary>
    public void SetMultiplyerOffer(bool granted, string note)
    {
        _claimWithMultiplyerButton.Tappable = granted;
        if (_noteText != null) _noteText.Text = note;
    }

    /// <summary>What Enter presses: the multiplied claim when it is granted, else the plain one.</summary>
    public Button MainClaimButton => _claimWithMultiplyerButton.Tappable ? _claimWithMultiplyerButton : _claimWithoutMultiplyerButton;

    private void Report(Action<int> claim, int amount)
    {
        if (_claimed) return;
        _claimed = true;
        claim(amount);
    }

    private void RemoveListeners()
    {
        _claimWithMultiplyerButton?.RemoveAllClickListeners();
        _claimWithoutMultiplyerButton?.RemoveAllClickListeners();
    }

    public override void Hide()
    {
        RemoveListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
    }
}
