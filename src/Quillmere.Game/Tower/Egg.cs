/*
 * Shows one randomly picked egg each time it is enabled and settles the first touch by the player.
 * The pick, _eggIndex, is shared by the graphics, the collect animations and the tags, so those
 * arrays must keep the same order. A touch plays the matching animation, hides the graphic and
 * switches the collider off until the next enable.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>An egg: a dash collects it, any other touch bursts it.</summary>
public sealed class Egg : Component
{
    private GameManager? _gameManager;
    public Node[] _graphicsObj = Array.Empty<Node>();
    public SkeletonAnimation?[] _eggCollected = Array.Empty<SkeletonAnimation?>();
    public int _eggIndex;
    public string[] _tags = { "EggRed", "EggBlue", "EggGreen" };
    public SkeletonAnimation? _eggExplosed;
    private BoxCollider2D? _box;

    protected internal override void OnFirstFrame()
    {
        _gameManager = GameManager._gameManager;
        _eggExplosed = _gameManager?._eggExplosed;
    }

    protected internal override void OnEnabled()
    {
        // An egg enabled again may still show its last pick or animation, so all are hidden before
        // a new roll.
        for (int i = 0; i < _graphicsObj.Length; i++)
        {
            _graphicsObj[i].SetActive(false);
            if (i < _eggCollected.Length) _eggCollected[i]?.Node.SetActive(false);
        }
        if (_graphicsObj.Length == 0) return;
        _eggIndex = Random.Range(0, _graphicsObj.Length);
        _graphicsObj[_eggIndex].SetActive(true);
        // The tag follows the pick: index 1 gives "EggBlue" with the default list, and an index
        // past its end keeps the old tag.
        if (_eggIndex < _tags.Length) Node.Tag = _tags[_eggIndex];
        _box = GetComponent<BoxCollider2D>();
        if (_box != null) _box.Enabled = true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != "Player") return;
        Platform.DressUnder(Node);
        // Falls back to the shared controller when a touch comes before the first frame has cached
        // it.
        var gm = _gameManager ?? GameManager._gameManager;
        bool dashing = gm?._player?.didDash == true;
        if (dashing)
        {
            OneShot.Play(Collected());
            HideShown();
            // The controller cannot be null here, since dashing is true only when it and its
            // player exist.
            gm!.CollectEgg(1);
        }
        else
        {
            // One splash serves every egg: it bursts where this one did.
            var splash = _eggExplosed ?? gm?._eggExplosed;
            // Moved before it plays, because the splash belongs to the controller and stays
            // wherever it last burst.
            if (splash != null) splash.Node.Position = Node.Position;
            OneShot.Play(splash);
            OneShot.Play(Collected());
            HideShown();
            gm?._SoundMgr?.PlayEggGoo();
        }
        if (_box != null) _box.Enabled = false;
    }

    private SkeletonAnimation? Collected() => _eggIndex < _eggCollected.Length ? _eggCollected[_eggIndex] : null;

    private void HideShown()
    {
        if (_eggIndex < _graphicsObj.Length) _graphicsObj[_eggIndex].SetActive(false);
    }
}
