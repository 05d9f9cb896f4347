using System.Numerics;
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Small builders for interface nodes, so the screens read as layout rather than plumbing.</summary>
internal static class UiFactory
{
    public static readonly Color Ink = Color.Hex("#2b2142");
    public static readonly Color Cream = Color.Hex("#fff6e8");
    public static readonly Color Accent = Color.Hex("#ff9f43");
    public static readonly Color Mint = Color.Hex("#3ec7a3");
    public static readonly Color Berry = Color.Hex("#ff6b8b");
    /// <summary>Panels are opaque: nothing of the world shows through a modal.</summary>
    public static readonly Color PanelColor = new(0.16f, 0.12f, 0.28f, 1f);
    /// <summary>How much of the world a modal screen darkens away.</summary>
    public const float ModalDim = 0.7f;
    /// <summary>The rim round texts that sit straight on the sky, dark enough for any sky colour.</summary>
    public static readonly Color HudOutline = Color.Hex("#1d1530");

    public static Vector2 V(float x, float y) => new(x, y);

    public static Node Group(Scene scene, Node parent, string name)
    {
        var n = scene.CreateNode(name, parent);
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    public static RectTransform Rect(Node n, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = n.GetComponent<RectTransform>() ?? n.AddComponent<RectTransform>();
        return rt.Set(anchor, pos, size, pivot);
    }

    public static UiImage Panel(Scene scene, Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 28)
    {
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, size);
        var img = n.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.BlocksTaps = true;
        return img;
    }

    /// <summary>A dimming layer over the whole screen that also keeps taps from reaching what is behind.</summary>
    public static UiImage Dim(Scene scene, Node parent, float alpha = ModalDim, bool blocksTaps = true)
    {
        var n = scene.CreateNode("Dim", parent);
        n.AddComponent<RectTransform>().Stretch();
        var img = n.AddComponent<UiImage>();
        img.Color = new Color(0.05f, 0.03f, 0.12f, alpha);
        img.BlocksTaps = blocksTaps;
        return img;
    }

    public static TextLabel Label(Scene scene, Node parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize, Color? color = null, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, size);
        var t = n.AddComponent<TextLabel>();
        t.Text = text; t.FontSize = fontSize; t.Color = color ?? Cream; t.Bold = bold; t.Align = align;
        return t;
    }

    /// <summary>Gives a label a dark rim, for text drawn over the world rather than on a panel.</summary>
    public static TextLabel Outlined(TextLabel label, float width = 3f)
    {
        label.Outline = HudOutline;
        label.OutlineWidth = width;
        label.Shadow = false;
        return label;
    }

    public static UiImage Icon(Scene scene, Node parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, size);
        var img = n.AddComponent<UiImage>();
        img.Sprite = ArtLibrary.Shared.Get(sprite);
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A pill button with a label (and an optional icon on its left).</summary>
    public static UiButton Button(Scene scene, Node parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        Color color, Action onClick, string? icon = null, float fontSize = 30)
    {
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, size);
        var img = n.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = size.Y / 2;
        var b = n.AddComponent<UiButton>().OnClick(onClick);
        if (icon != null)
        {
            float s = size.Y * 0.55f;
            Icon(scene, n, "Icon", icon, V(0, 0.5f), V(size.Y * 0.55f, 0), V(s, s));
            Label(scene, n, "Text", text, V(0.5f, 0.5f), V(size.Y * 0.25f, 0), V(size.X - size.Y * 0.6f, size.Y), fontSize);
        }
        else if (text.Length > 0) Label(scene, n, "Text", text, V(0.5f, 0.5f), V(0, 0), size, fontSize);
        return b;
    }

    /// <summary>A round button holding one icon.</summary>
    public static UiButton RoundButton(Scene scene, Node parent, string name, string icon, Vector2 anchor, Vector2 pos, float diameter,
        Color color, Action onClick)
    {
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, V(diameter, diameter));
        var img = n.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = diameter / 2;
        var b = n.AddComponent<UiButton>().OnClick(onClick);
        Icon(scene, n, "Icon", icon, V(0.5f, 0.5f), V(0, 0), V(diameter * 0.55f, diameter * 0.55f));
        return b;
    }

    /// <summary>A sliding on/off switch: a rounded track with "on"/"off" captions and a knob; tapping it toggles.</summary>
    public static ButtonKnob Switch(Scene scene, Node parent, string name, Vector2 anchor, Vector2 pos, bool isOn,
        string onText, string offText)
    {
        const float w = 124, h = 56, knobSize = 46, travel = (w - knobSize) / 2 - 6;
        var n = scene.CreateNode(name, parent);
        Rect(n, anchor, pos, V(w, h));
        var track = n.AddComponent<UiImage>();
        track.Color = new Color(0, 0, 0, 0.35f);
        track.CornerRadius = h / 2;
        var knob = scene.CreateNode("Knob", n);
        var knobRect = Rect(knob, V(0.5f, 0.5f), V(isOn ? travel : -travel, 0), V(knobSize, knobSize));
        var knobImg = knob.AddComponent<UiImage>();
        knobImg.CornerRadius = knobSize / 2;
        var sw = n.AddComponent<ButtonKnob>();
        sw._knob = knobRect;
        sw._knobImage = knobImg;
        sw._xOnPosition = travel;
        sw._xOffPosition = -travel;
        sw._knobColorOn = Mint;
        sw._knobColorOff = Color.Hex("#9a93ad");
        knobImg.Color = isOn ? sw._knobColorOn : sw._knobColorOff;
        // The caption sits on the side the knob has left.
        sw._txtOn = Label(scene, n, "On", onText, V(0.5f, 0.5f), V(-travel, 0), V(w / 2, h), 20);
        sw._txtOff = Label(scene, n, "Off", offText, V(0.5f, 0.5f), V(travel, 0), V(w / 2, h), 20);
        sw._txtOn.Color = new Color(1, 1, 1, isOn ? 1 : 0);
        sw._txtOff.Color = new Color(1, 1, 1, isOn ? 0 : 1);
        sw._isOn = isOn;
        n.AddComponent<UiButton>().OnClick(sw.ToggleEffect);
        return sw;
    }

    /// <summary>Makes a node pop in from nothing each time it is shown.</summary>
    public static MyTweener PopIn(Node node, float duration = 0.35f, float delay = 0)
    {
        var t = node.AddComponent<MyTweener>();
        t._ease = Ease.OutBack;
        t._duration = duration;
        t._delay = delay;
        t._targetSize = 1f;
        return t;
    }
}
