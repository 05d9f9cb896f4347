using System.Numerics;
using Raylib_cs;

namespace Quillmere.Bench;

/// <summary>The peer for the memory figure: a plain raylib window at the game's size and frame rate drawing
/// a few hundred textured quads, nothing else. `bare-window [--frames 900]`. It holds its frame rate as the game
/// does, by sleeping: raylib's own pacing spins through the end of every frame, which would count against the peer.</summary>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        int frames = int.Parse(PlayFigures.Arg(args, "--frames", "900"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(0);
        var pacer = new Platform.FramePacer();
        var cpu = new Platform.FrameCpuRecord(frames);
        var image = Raylib.GenImageColor(64, 64, Color.White);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var rng = new Random(1);
        var quads = Enumerable.Range(0, 300).Select(_ => new Vector2(rng.Next(540), rng.Next(960))).ToArray();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            foreach (var q in quads)
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 64, 64), new Rectangle(q.X, q.Y, 32, 32), Vector2.Zero, 0, Color.Orange);
            pacer.Wait(60);
            cpu.Mark(); // where the game marks its frames
            Raylib.EndDrawing();
            if (f == 0) Console.WriteLine("first frame presented"); // where the memory benchmark starts counting CPU
            if (f == frames - 1) Console.WriteLine($"after {frames} frames"); // and where play ends, as the game says it
        }
        foreach (var line in cpu.Lines()) Console.WriteLine(line);
        Raylib.UnloadTexture(tex);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}
