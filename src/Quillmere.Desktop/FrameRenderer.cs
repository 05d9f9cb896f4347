using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>One window frame: bars around the play area, its background, the world, then the interface.</summary>
internal sealed class FrameRenderer(TextureCache textures, FontSet fonts)
{
    /// <summary>How much darker the bars are than the game's background.</summary>
    private const float BarShade = 0.35f;

    private readonly WorldRenderer _world = new(textures);
    private readonly InterfaceRenderer _interface = new(textures, fonts);
    private readonly FramePacer _pacer = new();
    private bool _first = true;

    /// <summary>Marked once a frame, as the pacer's wait ends, when the main thread's CPU per frame is logged.</summary>
    public FrameCpuRecord? Cpu { get; set; }

    /// <summary>Frames per second to hold; 0: as fast as it goes.</summary>
    public int TargetFrameRate { get; set; }

    public void Draw(RenderList list, PlayArea area)
    {
        textures.Prepare(list);
        if (_first) StartTrace.Note("first frame's textures uploaded");
        Raylib.BeginDrawing();
        var bg = list.Background;
        // Without bars the clear is the background, and there is nothing outside the play area to clip.
        bool bars = area.X > 0 || area.Y > 0 || area.Width < Raylib.GetScreenWidth() || area.Height < Raylib.GetScreenHeight();
        if (bars)
        {
            Raylib.ClearBackground(new Platform.Color(bg.R * BarShade, bg.G * BarShade, bg.B * BarShade).ToRaylib());
            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            Raylib.DrawRectangle((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height, bg.WithAlpha(1f).ToRaylib());
        }
        else Raylib.ClearBackground(bg.WithAlpha(1f).ToRaylib());
        _world.Draw(list, area);
        _interface.Draw(list, area);
        if (bars) Raylib.EndScissorMode();
        // The wait comes before presenting, as raylib's own would: input is then polled fresh after it.
        _pacer.Wait(TargetFrameRate);
        Cpu?.Mark();
        if (_first) StartTrace.Note("first frame drawn");
        _first = false;
        Raylib.EndDrawing();
        textures.EndFrame();
    }
}
