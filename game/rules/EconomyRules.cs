/// <summary>
/// The economy's rules, apart from the screens that show them: the keys a win gives and when the
/// chests open, the extra keys a flawless level earns, the skins' prices and the win bonus. The desktop
/// shows no adverts: what a phone would sell for one is earned by a level won without a missed letter.
/// </summary>
public static class EconomyRules
{
    /// <summary>Keys needed to open the chests window.</summary>
    public const int KeysForChests = 3;

    /// <summary>How many times over a flawless level's bonus pays.</summary>
    public const int WinBonusMultiplier = 3;

    /// <summary>A level won without a single wrong letter: it earns extra keys and the multiplied bonus.</summary>
    public static bool IsFlawless(int wrongLetters) => wrongLetters == 0;

    /// <summary>Keys a won level gives; none without a chests record, since there would be nothing to open.</summary>
    public static int WinKeys(ChestsConfig? chests) => Math.Max(0, chests?.KeysPerWonLevel ?? 0);

    /// <summary>Whether the chests can be opened: a record to open them by and enough keys.</summary>
    public static bool CanOpenChests(ChestsConfig? chests, int keys) => chests != null && keys >= KeysForChests;

    /// <summary>The keys one flawless level adds in the chests window (0: none on offer).</summary>
    public static int ExtraKeys(ChestsConfig? chests) => Math.Max(0, chests?.CountAdditionalKeysPerAdShow ?? 0);

    /// <summary>
    /// The chests window's extra keys: how many presses the player has earned (one a flawless level
    /// not yet taken) and the line that says why. No keys to give would make a button that does
    /// nothing: it is not offered then.
    /// </summary>
    public static (int Grants, string Reason) ExtraKeysOffer(ChestsConfig? chests, int flawlessLevels)
    {
        var extra = ExtraKeys(chests);
        if (extra <= 0) return (0, "");
        return flawlessLevels > 0
            ? (flawlessLevels, $"No missed letter in a level: +{extra} keys for each such level")
            : (0, $"Win a level without a missed letter for +{extra} keys");
    }

    /// <summary>How many times one chests window hands out extra keys: the record's cap, and no more than the player earned.</summary>
    public static int ExtraKeyPresses(ChestsConfig chests, int grants) => Math.Max(0, Math.Min(chests.CountShowAdPerOneChestsWindow, grants));

    /// <summary>
    /// Which chest of a new window holds the skin: the one that makes the lifetime count of opened
    /// chests reach the record's number when that falls in this window, <paramref name="randomPosition"/> otherwise.
    /// </summary>
    public static int SkinChestPosition(int giveSkinInOpenedChestNumber, int openedChests, int randomPosition, int chestsInWindow)
    {
        // In 64 bits: a stored count far below zero must not wrap the distance round.
        var d = (long)giveSkinInOpenedChestNumber - openedChests;
        return d >= 1 && d <= chestsInWindow ? (int)d - 1 : randomPosition;
    }

    /// <summary>A reward multiplied; beyond the counter's range it pays the most it can hold rather than a wrapped, negative amount.</summary>
    public static int MultipliedClaim(int reward, int multiplier) => (int)Math.Clamp((long)reward * multiplier, int.MinValue, int.MaxValue);

    /// <summary>One press of the extra keys: the flawless levels left and the keys paid, or null when nothing is earned.</summary>
    public static (int FlawlessLeft, int Keys)? ClaimExtraKeys(ChestsConfig? chests, int flawlessLevels)
    {
        var extra = ExtraKeys(chests);
        return flawlessLevels <= 0 || extra <= 0 ? null : (flawlessLevels - 1, extra);
    }

    /// <summary>The price of the next random skin, or null when the list of prices is used up (or missing).</summary>
    public static int? NextSkinPrice(IReadOnlyList<int>? prices, int skinsBought) =>
        prices != null && skinsBought >= 0 && skinsBought < prices.Count ? prices[skinsBought] : null;

    /// <summary>Whether a random skin can be bought now: a price left, a skin left to draw and coins for it.</summary>
    public static bool CanBuySkin(IReadOnlyList<int>? prices, int skinsBought, bool allSkinsOwned, int coins) =>
        NextSkinPrice(prices, skinsBought) is { } price && !allSkinsOwned && coins >= price;

    /// <summary>The win bonus is offered for a level whose kills paid anything.</summary>
    public static bool OffersWinBonus(int coinsPaid) => coinsPaid > 0;

    /// <summary>The line under the win bonus: the multiplied claim is the flawless level's.</summary>
    public static string WinBonusNote(int wrongLetters) => IsFlawless(wrongLetters)
        ? $"Not a single missed letter: x{WinBonusMultiplier} is yours!"
        : $"{wrongLetters} missed {(wrongLetters == 1 ? "letter" : "letters")}. Win a level without one to claim x{WinBonusMultiplier}.";
}
