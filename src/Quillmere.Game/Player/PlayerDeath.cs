/*
 * Plays death effects with their sounds, reaching the sound manager through the PlayerMovement on
 * the same node. PlayRandom and PlayAllExceptParachute are the combined entries: each plays the
 * common effect, then draws a number that PlayThemed turns into a themed one. ResetAll hides the
 * effect nodes again.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The death effects: a common one every time plus one themed one.</summary>
public sealed class PlayerDeath : Component
{
    public SkeletonAnimation? _overall;
    public SkeletonAnimation? _angel_egg;
    public SkeletonAnimation? _butterflies;
    public SkeletonAnimation? _dust;
    public SkeletonAnimation? _flowers;
    public SkeletonAnimation? _parachute;
    private SkeletonAnimation?[]? _allObjects;
    private PlayerMovement? _mover;

    /// <summary>
    /// How many numbered angel animations the skeleton must hold, with suffixes from _1 up to this
    /// number.
    /// </summary>
    public const int AngelVariants = 3;

    protected internal override void OnCreated() { _mover = GetComponent<PlayerMovement>(); }

    protected internal override void OnFirstFrame() => BuildList();

    private SkeletonAnimation?[] BuildList() =>
        _allObjects = new[] { _overall, _angel_egg, _butterflies, _dust, _flowers, _parachute };

    private SoundManager? Sound => _mover?._gameManager?._SoundMgr;

    public void PlayOverall()
    {
        Sound?.PlayRandom();
        OneShot.Play(_overall);
    }

    public void PlayAngel()
    {
        Sound?.PlayAngel();
        // The draw is 0 to 2, and adding one below gives the suffix _1, _2 or _3.
        int i = Random.Range(0, AngelVariants);
        OneShot.Play(_angel_egg, OneShot.AnimationName + "_" + (i + 1));
    }

    public void PlayButterflies() { Sound?.PlayButterflies(); OneShot.Play(_butterflies); }
    public void PlayDust() { Sound?.PlayRockDeath(); OneShot.Play(_dust); }
    public void PlayFlower() { Sound?.PlayFlowers(); OneShot.Play(_flowers); }
    public void PlayParachute() { Sound?.PlayParachute(); OneShot.Play(_parachute); }

    /// <summary>A fall death: the common effect and any of the five themed ones.</summary>
    public void PlayRandom()
    {
        PlayOverall();
        PlayThemed(Random.Range(0, 5));
    }

    /// <summary>A rock death: no parachute, the character did not fall.</summary>
    public void PlayAllExceptParachute()
    {
        PlayOverall();
        // The upper bound is exclusive, so 4 draws 0 to 3 and PlayThemed cannot reach its
        // parachute branch.
        PlayThemed(Random.Range(0, 4));
    }

    /// <summary>
    /// The parachute has to stay last: PlayAllExceptParachute leaves it out just by drawing from a
    /// shorter range.
    /// </summary>
    private void PlayThemed(int which)
    {
        switch (which)
        {
            case 0: PlayAngel(); break;
            case 1: PlayButterflies(); break;
            case 2: PlayDust(); break;
            case 3: PlayFlower(); break;
            default: PlayParachute(); break;
        }
    }

    public void ResetAll()
    {
        // Works before the first frame too, as the list is built on demand; unassigned effects are
        // skipped.
        foreach (var sk in _allObjects ?? BuildList())
            sk?.Node.SetActive(false);
    }
}
