/*
 * Builds the level picker hidden: a fixed grid of LevelsUI.PerPage tiles, paging buttons and a
 * page label, all passed to a LevelsUI in one Setup call. Tile makes the parts of one slot and
 * leaves their texts empty. OpenButton stands apart and only creates the menu button; its caller
 * connects it to the window.
 */
using System.Numerics;
using Engine;

/// <summary>The LEVELS window and the menu button that opens it.</summary>
public static class LevelsScreens
{
    private const float TileWidth = 270;
    private const float TileHeight = 160;
    private const float Gap = 22;

    public static LevelsUI Build(Transform parent)
    {
        var screen = Ui.Fill(parent, "LevelsWindow");
        var frame = WindowFrame.Build(screen, "LEVELS", new Vector2(1010, 1340));
        var p = frame.Panel.Transform;
        Ui.Label(p, "Hint", "best accuracy and speed of each level", 42, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f, 1), new Vector2(900, 64), new Vector2(0, -205));
        var tiles = new List<LevelsUI.LevelTile>();
        for (var i = 0; i < LevelsUI.PerPage; i++)
        {
            // Three columns centred on the panel, filled row by row; i / 3 is integer division.
            // Tile 4 gets x 0 and y -330 - 182 = -512. A larger PerPage adds rows downwards,
            // towards the paging buttons.
            var x = (i % 3 - 1) * (TileWidth + Gap);
            var y = -330 - i / 3 * (TileHeight + Gap);
            tiles.Add(Tile(p, i, new Vector2(x, y)));
        }
        var previous = Ui.Button(p, "Previous", BuiltInSprites.ButtonBlue, "<", new Vector2(0.5f, 0), new Vector2(150, 120), new Vector2(-300, 95), 70);
        var next = Ui.Button(p, "Next", BuiltInSprites.ButtonBlue, ">", new Vector2(0.5f, 0), new Vector2(150, 120), new Vector2(300, 95), 70);
        var page = Ui.Label(p, "Page", "", 52, Ui.Ink, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 95));
        var ui = screen.AddComponent<LevelsUI>();
        ui.Setup(tiles, previous, next, page, frame.Close, frame.Look);
        // Hidden only once LevelsUI holds its parts.
        screen.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The index is the slot on the page, not a level number.
    /// </summary>
    private static LevelsUI.LevelTile Tile(Transform panel, int index, Vector2 position)
    {
        var button = Ui.Button(panel, "Level" + index, BuiltInSprites.Tile, "", new Vector2(0.5f, 1), new Vector2(TileWidth, TileHeight), position, 40);
        var t = button.Transform;
        var number = Ui.Label(t, "Number", "", 72, Ui.Ink, new Vector2(0.5f), new Vector2(TileWidth, 90), new Vector2(0, 22));
        var best = Ui.Label(t, "Best", "", 32, new Color(0.3f, 0.26f, 0.24f), new Vector2(0.5f), new Vector2(TileWidth - 20, 50), new Vector2(0, -48));
        // A long result shrinks to fit the tile, from size 32 down to 16.
        best.AutoSize = true;
        best.MaxFontSize = 32;
        best.MinFontSize = 16;
        // Shares its place with the best-result label, so the two overlap if both are shown.
        var lockIcon = Ui.Node(t, "Lock", new Vector2(0.5f), new Vector2(70, 70), new Vector2(0, -42));
        Ui.Image(lockIcon, BuiltInSprites.Lock, sliced: false);
        return new LevelsUI.LevelTile(button, number, best, lockIcon);
    }

    public static Button OpenButton(Transform parent, Vector2 anchor, Vector2 position) =>
        Ui.Button(parent, "LevelsButton", BuiltInSprites.ButtonPurple, "LEVELS", anchor, new Vector2(300, 120), position, 46);
}
