using System.Numerics;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>Draws the world's sprites through an orthographic camera: world units, y up, onto play-area pixels.</summary>
internal sealed class WorldRenderer(TextureCache textures)
{
    public void Draw(RenderList list, PlayArea area)
    {
        // raylib's 2D space is y down, so the world is drawn with y negated throughout.
        var camera = new Camera2D
        {
            Offset = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2),
            Target = new Vector2(list.CameraX, -list.CameraY),
            Rotation = list.CameraRotation,
            Zoom = area.Height / (2f * MathF.Max(list.CameraHalfHeight, 0.001f)),
        };
        Raylib.BeginMode2D(camera);
        var items = list.World;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Sprite || item.Sprite == null) continue;
            // Scaled to nothing (the character's pick-ups between their pops): a quad of no area covers no pixel.
            if (item.W == 0f || item.H == 0f) continue;
            DrawSprite(item);
        }
        Raylib.EndMode2D();
    }

    private void DrawSprite(in DrawItem item)
    {
        var sprite = item.Sprite!;
        if (sprite.Layers is not { } layers) { DrawPicture(item, sprite, item.W, item.H, item.Color); return; }
        // Every layer pivots on the sprite's own pivot point, so each is drawn at the item's place, at its share of the size.
        for (int k = 0; k < layers.Count; k++)
        {
            var layer = layers[k];
            DrawPicture(item, layer, item.W * layer.WorldSize.X / sprite.WorldSize.X, item.H * layer.WorldSize.Y / sprite.WorldSize.Y,
                item.Color * sprite.LayerTints![k]);
        }
    }

    private void DrawPicture(in DrawItem item, Sprite sprite, float width, float height, Platform.Color color)
    {
        var tex = textures.Get(sprite);
        var source = new Rectangle(tex.X, tex.Y, item.FlipX ? -sprite.Width : sprite.Width, sprite.Height);
        var dest = new Rectangle(item.X, -item.Y, width, height);
        // A flipped sprite mirrors about its pivot, so the pivot moves to the other side of the picture.
        float pivotX = item.FlipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var origin = new Vector2(pivotX * width, (1f - sprite.Pivot.Y) * height);
        // Counter-clockwise in the world is clockwise-negative in raylib's y-down space.
        Raylib.DrawTexturePro(tex.Texture, source, dest, origin, -item.Rotation, color.ToRaylib());
    }
}
