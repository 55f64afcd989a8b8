using System.Numerics;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// A second copy of the game on a progress folder that is in use does not start; a player who
/// double-clicked sees why in a small window with the message and an OK button (Enter, Esc or the
/// window's close button close it too), not only on a terminal they never opened.
/// </summary>
public static class SecondCopyNotice
{
    /// <summary>The second copy's exit code, with or without its window.</summary>
    public const int ExitCode = 75;

    public const string Title = "Morlisk is already running";
    public const string Button = "OK";
    public const int Width = 560;
    public const int Height = 250;
    private const int TextSize = 20;
    private const int Margin = 24;

    /// <summary>Shows the message until it is closed; nothing (the terminal has said it) when no window can open.</summary>
    /// <param name="frames">With a number, closes after that many frames, saving <paramref name="screenshot"/> first when given.</param>
    public static void Show(string message, string? screenshot = null, int? frames = null)
    {
        if (DisplayCheck.Problem() != null) return;
        // A display that refuses the window would leave raylib drawing into none, which kills the process
        // with a signal: the run ends with the second copy's own code instead.
        WindowLog.Join(TraceLogLevel.Warning);
        WindowLog.Opening(() => Raylib.InitWindow(Width, Height, Title), exitCode: ExitCode);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            Raylib.SetExitKey(KeyboardKey.Null);
            var lines = LicenceUI.Wrap(message, Width - 2 * Margin, s => Raylib.MeasureText(s, TextSize));
            var button = new Rectangle(Width / 2f - 70, Height - 70, 140, 48);
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, button);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(245, 238, 224, 255));
                Raylib.DrawText(Title, Margin, Margin, 24, new Color(120, 40, 20, 255));
                for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], Margin, Margin + 44 + i * (TextSize + 6), TextSize, new Color(40, 34, 30, 255));
                Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? new Color(70, 150, 60, 255) : new Color(90, 175, 75, 255));
                Raylib.DrawText(Button, (int)(button.X + (button.Width - Raylib.MeasureText(Button, 24)) / 2), (int)button.Y + 12, 24, Color.White);
                Raylib.EndDrawing();
                if (frames is { } n && frame + 1 >= n)
                {
                    if (screenshot != null) DesktopHost.SaveScreenshot(screenshot);
                    break;
                }
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                if (over && Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
