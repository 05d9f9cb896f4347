using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Shows on the test card what the input reported: a marker where the pointer last went down, and a lamp that
/// lights once Space has been pressed. Lets a window test check the pointer's conversion into the play area.
/// </summary>
internal sealed class TestCardInput : Component
{
    public RectTransform Marker = null!;
    public UiImage SpaceLamp = null!;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.PointerPressedThisFrame)
        {
            var v = input.ScreenToViewport(input.PointerPosition);
            Marker.AnchoredPosition = new Vector2(v.X * Canvas.DefaultReferenceSize.X, v.Y * Canvas.DefaultReferenceSize.Y);
            Marker.Node.SetActive(true);
        }
        if (input.KeyPressed(Key.Space)) SpaceLamp.Color = TestCard.LampOn;
    }
}
