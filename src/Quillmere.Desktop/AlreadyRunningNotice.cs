using System.Numerics;
using Quillmere.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quillmere.Desktop;

/// <summary>
/// What a player who starts the game a second time sees: a small window saying that the game already runs with this
/// data folder, until it is closed, a key is pressed or it is clicked. Without a display only the terminal line is left.
/// </summary>
internal static class AlreadyRunningNotice
{
    private const int Width = 520, Height = 240;

    public static void Show(string dataDir)
    {
        if (!DisplayProbe.CanOpen()) return; // the terminal line already said it
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Width, Height, "Quillmere is already running");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            using var fonts = FontSet.Load(new GameLog());
            string[] lines =
            [
                "Quillmere is already running",
                "Another copy of the game is using the data folder",
                Shorten(dataDir, 52),
                "Switch to its window to go on playing.",
                "Press any key or click to close this message.",
            ];
            var background = new Color(32, 48, 79, 255);
            var accent = new Color(255, 196, 92, 255);
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                Line(fonts, lines[0], 34, 30, true, accent);
                Line(fonts, lines[1], 96, 22, false, Color.RayWhite);
                Line(fonts, lines[2], 126, 20, false, new Color(200, 214, 240, 255));
                Line(fonts, lines[3], 160, 22, false, Color.RayWhite);
                Line(fonts, lines[4], 200, 18, false, new Color(160, 176, 205, 255));
                Raylib.EndDrawing();
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void Line(FontSet fonts, string text, float y, float size, bool bold, Color color)
    {
        var font = fonts.Get(bold, out float spacingPerSize);
        float spacing = spacingPerSize * size;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2((Width - measured.X) / 2, y), size, spacing, color);
    }

    // A long path keeps its end, which names the folder.
    private static string Shorten(string path, int max) => path.Length <= max ? path : "..." + path[^(max - 3)..];
}
