using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

/// <summary>A booted game past its first frame, with the screen manager at hand.</summary>
internal sealed class ScreenKit : IDisposable
{
    /// <summary>Whole-game boots here run one at a time: building a scene fills shared caches.</summary>
    public const string Collection = "Screens";

    public HeadlessGame Game { get; }
    public UIManager Ui { get; }
    public GameManager Session { get; }
    public AnalyticsHelper Analytics { get; }
    public List<System.Diagnostics.ProcessStartInfo> Launched { get; } = new();

    public ScreenKit(int seed = 3) : this(new GameOptions { Seed = seed }) { }

    public ScreenKit(GameOptions options)
    {
        Game = HeadlessGame.Create(options);
        // Nothing a test does may start a real program.
        UrlOpener.Of(Game.Scene).Launch = Launched.Add;
        Game.Step(2);
        Ui = Game.Find<UIManager>();
        Session = Game.Find<GameManager>();
        Analytics = Game.Find<AnalyticsHelper>();
    }

    public Scene Scene => Game.Scene;

    public List<Node> ShownScreens() => Ui.AllScreens.Where(n => n.ActiveInHierarchy).ToList();

    public UiButton Button(Node screen, string name) =>
        screen.FindDescendant(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}");

    public void Dispose() => Game.Dispose();
}
