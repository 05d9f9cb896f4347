namespace Quillmere.Platform;

public sealed partial class Scene
{
    [ThreadStatic] private static Scene? _current;

    /// <summary>The scene whose code is running on this thread: the one being built, stepped or disposed.</summary>
    public static Scene? Current => _current;

    public ClassWideSlots ClassWideSlots { get; } = new();

    /// <summary>Makes this scene current until the returned scope ends, then restores the one before.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>For a host that runs one scene at a time: keeps this scene current after its calls return, so code
    /// between frames (a test reading a component) sees its instances.</summary>
    public void MakeCurrent() => _current = this;

    public readonly struct Scope : IDisposable
    {
        private readonly Scene? _previous;
        internal Scope(Scene? previous) { _previous = previous; }
        public void Dispose() => _current = _previous;
    }
}
