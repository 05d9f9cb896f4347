using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Sits on the main camera and moves it to the active rig each frame, blending when the rig changes.
/// Disabled, it leaves the camera where it is.
/// </summary>
public sealed class CameraDriver : Component
{
    public float BlendTime = 0.6f;
    private CameraRig? _current;
    private Vector3 _blendFrom;
    private float _blendT = 1f;
    private Camera? _camera;

    public CameraRig? ActiveRig => _current;

    protected internal override void OnFirstFrame() { _camera = GetComponent<Camera>(); }

    protected internal override void OnAfterFrame()
    {
        CameraRig? best = null;
        var rigs = Scene.CameraRigs;
        for (int i = 0; i < rigs.Count; i++)
            if (rigs[i].IsActiveAndEnabled && (best == null || rigs[i].LiveSince > best.LiveSince)) best = rigs[i];
        if (best == null) return;
        float dt = Time.DeltaTime;
        if (best != _current)
        {
            _blendFrom = Node.Position;
            _blendT = _current == null ? 1f : 0f;
            _current = best;
        }
        best.Advance(dt);
        var target = best.Node.Position;
        if (_blendT < 1f)
        {
            _blendT = MathF.Min(1f, _blendT + dt / MathF.Max(BlendTime, 0.001f));
            float e = _blendT * _blendT * (3 - 2 * _blendT);
            target = Vector3.Lerp(_blendFrom, target, e);
        }
        Node.Position = new Vector3(target.X, target.Y, Node.Position.Z);
        if (_camera != null) _camera.ShakeOffset = best.Noise(Time.GameTime);
    }
}
