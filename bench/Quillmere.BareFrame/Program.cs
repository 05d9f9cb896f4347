using Raylib_cs;

// The peer for the cold-start figure: a program that does nothing but open the game's window, as the game opens
// it, and present one frame; started the same way as the game, it shows what the runtime and the window cost here.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
Console.WriteLine($"first frame presented {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
Raylib.CloseWindow();
return 0;
