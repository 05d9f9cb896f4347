/*
 * Covers how the character changes skin: by random choice, by an animated change, by direct
 * setting and by a development key. RandomizeSkin and ChangeSkin switch after a delay, so tests
 * step the game before reading the index, whereas SetSkin acts at once. The index, the skeleton's
 * skin name and the drawn sprite are separate pieces of state that must agree.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class PlayerSkinTests
{
    [Fact]
    public void RandomizeNeverPicksTheSkinWornAndReachesEveryOther()
    {
        var (g, _, pm) = EffectKit.Game(21);
        using var _ = g;
        var anim = pm._anim!;
        var picked = new HashSet<int>();
        for (int i = 0; i < 120; i++)
        {
            int before = anim._curentSkin;
            anim.RandomizeSkin();
            // The index still holds the old skin until the delayed switch has run, so reading it
            // sooner would compare a skin with itself.
            g.StepSeconds(0.35f);
            Assert.NotEqual(before, anim._curentSkin);
            Assert.Equal(anim._skinsList[anim._curentSkin], anim.skeleton!.Skin);
            Assert.Contains("Current= " + before + " New= " + anim._curentSkin, g.LogLines);
            picked.Add(anim._curentSkin);
        }
        // The starting skin counts as well, because later rounds can return to it; 120 rounds must
        // reach the whole list.
        Assert.Equal(anim._skinsList.Length, picked.Count);
    }

    [Fact]
    public void WithTwoSkinsRandomizeAlwaysSwaps()
    {
        var (g, _, pm) = EffectKit.Game(22);
        using var _ = g;
        var anim = pm._anim!;
        // With two entries a single candidate remains each time, so the result is certain: 1 - 0 =
        // 1 and 1 - 1 = 0.
        anim._skinsList = new[] { "hero0", "hero1" };
        for (int i = 0; i < 20; i++)
        {
            int other = 1 - anim._curentSkin;
            anim.RandomizeSkin();
            g.StepSeconds(0.35f);
            Assert.Equal(other, anim._curentSkin);
        }
    }

    [Fact]
    public void ChangeSkinPlaysTheEffectAndSwitchesTheLookAfterAThirdOfASecond()
    {
        var (g, _, pm) = EffectKit.Game(23);
        using var _ = g;
        var anim = pm._anim!;
        var sr = anim.skeleton!.Renderer!;
        anim.ChangeSkin(2);
        g.Step();
        Assert.True(EffectKit.Playing(anim._skinEffecFront, OneShot.AnimationName));
        Assert.True(EffectKit.Playing(anim._skinEffectBack, OneShot.AnimationName));
        // The effects already play while the old skin is still worn; the switch comes later, under
        // their cover.
        Assert.Equal(0, anim._curentSkin);
        g.StepSeconds(0.3f);
        Assert.Equal(2, anim._curentSkin);
        Assert.Equal("hero2", anim.skeleton.Skin);
        // The sprite is checked too, as the skeleton's skin name alone does not prove that the
        // picture changed.
        Assert.Equal("hero2", sr.Sprite!.Name);
    }

    [Fact]
    public void SetSkinOnAnInactiveCharacterOnlyRecordsTheIndex()
    {
        var (g, _, pm) = EffectKit.Game(24);
        using var _ = g;
        var anim = pm._anim!;
        pm.Node.SetActive(false);
        anim.SetSkin(3);
        Assert.Equal(3, anim._curentSkin);
        Assert.Equal(3, g.Find<SoundManager>()._jumpId); // the sounds follow even so
        Assert.Equal(3, g.Find<SoundManager>()._stompId);
        // Index 3 is recorded, but the renderer keeps hero0 because the inactive character's look
        // is left alone.
        Assert.Equal("hero0", anim.skeleton!.Renderer!.Sprite!.Name);
        pm.Node.SetActive(true);
        anim.SetSkin(1);
        Assert.Equal("hero1", anim.skeleton.Renderer.Sprite!.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheGKeyChangesSkinOnlyInDevelopmentMode(bool dev, bool changes)
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = 25, Dev = dev });
        g.Step(3);
        var anim = g.Find<PlayerAnimation>();
        g.PressKey(Key.G);
        g.StepSeconds(0.5f);
        // The game starts with skin 0, so any other index proves a change, whichever skin the key
        // led to.
        Assert.Equal(changes, anim._curentSkin != 0);
    }
}
