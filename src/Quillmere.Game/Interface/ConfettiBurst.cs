using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// A burst of paper confetti over the interface each time its node is shown: pieces thrown up from one point, falling
/// and tumbling, fading out at the end. The pieces are made once and reused.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int _pieceCount = 70;
    public Color[] _colors = { Color.Hex("#ff6b8b"), Color.Hex("#ffd84a"), Color.Hex("#3ec7a3"), Color.Hex("#6fb8ff"), Color.Hex("#ff9f43") };
    /// <summary>Seconds a burst lasts; the pieces fade over its last third.</summary>
    public float _duration = 2.4f;
    /// <summary>Canvas pixels per second squared, downward.</summary>
    public float _gravity = 900f;
    public Vector2 _speedRange = new(450, 900);

    private readonly List<(RectTransform Rect, UiImage Image, Vector2 Velocity, float Spin)> _pieces = new();
    // Its own numbers, so a burst never shifts the game's random sequence (towers, items).
    private readonly System.Random _rng = new(7);
    private float _age;

    public bool IsBursting => _age < _duration;

    protected internal override void OnEnabled()
    {
        if (_pieces.Count == 0) MakePieces();
        _age = 0;
        int shown = MotionSettings.Of(Scene).Burst(_pieces.Count);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (i >= shown) { p.Rect.Node.SetActive(false); continue; }
            // Thrown up and out in a fan, a little more up than sideways.
            float angle = MathF.PI / 2 + (float)(_rng.NextDouble() * 2 - 1) * 1.1f;
            float speed = _speedRange.X + (float)_rng.NextDouble() * (_speedRange.Y - _speedRange.X);
            p.Rect.AnchoredPosition = Vector2.Zero;
            p.Image.Color = _colors[i % _colors.Length];
            p.Rect.Node.LocalRotation = (float)_rng.NextDouble() * 360;
            p.Rect.Node.SetActive(true);
            _pieces[i] = (p.Rect, p.Image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, (float)(_rng.NextDouble() * 2 - 1) * 540);
        }
    }

    private void MakePieces()
    {
        for (int i = 0; i < _pieceCount; i++)
        {
            var n = Scene.CreateNode("Piece" + i, Node);
            var rt = n.AddComponent<RectTransform>();
            rt.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, i % 3 == 0 ? new Vector2(10, 10) : new Vector2(8, 16));
            var img = n.AddComponent<UiImage>();
            img.BlocksTaps = false;
            _pieces.Add((rt, img, Vector2.Zero, 0));
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsBursting) return;
        float dt = Time.DeltaTime;
        _age += dt;
        float fade = Math.Clamp((_duration - _age) / (_duration / 3), 0, 1);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var v = p.Velocity + new Vector2(0, -_gravity * dt);
            v *= 1 - 1.2f * dt; // paper drag
            p.Rect.AnchoredPosition += v * dt;
            p.Rect.Node.LocalRotation += p.Spin * dt;
            var c = p.Image.Color;
            p.Image.Color = new Color(c.R, c.G, c.B, fade);
            _pieces[i] = (p.Rect, p.Image, v, p.Spin);
            if (!IsBursting) p.Rect.Node.SetActive(false);
        }
    }
}
