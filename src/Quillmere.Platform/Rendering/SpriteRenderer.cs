namespace Quillmere.Platform;

/// <summary>Draws a sprite at its node, tinted by a colour, ordered by sorting layer then order in layer.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public string SortingLayer = "Default";
    public int Order;
    public bool FlipX;

    protected internal override void OnEnabled() => Scene.TrackRenderer(this, true);
    protected internal override void OnDisabled() => Scene.TrackRenderer(this, false);
}
