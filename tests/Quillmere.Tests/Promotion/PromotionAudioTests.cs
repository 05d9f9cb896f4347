using Quillmere.Platform;
using Quillmere.Tests.Video;

namespace Quillmere.Tests.Promotion;

/// <summary>The panel's sound switch, with a real game on the panel; its video runs a decoder, hence the collection.</summary>
[Collection(DecoderCollection.Name)]
public class PromotionAudioTests
{
    [Fact]
    public void Promotion_audio_toggle_shows_exactly_one_icon()
    {
        using var rig = new PromoRig();
        rig.Publish(rig.Entry("Otter"));
        var game = rig.Start(); // a game on the panel
        var ui = rig.Ui;
        Assert.True(rig.Panel.HasGame);
        ui.ShowCrossPromotion(true);
        game.Step();
        Assert.True(ui._promoWithAudio);
        Assert.True(game.IsShown(ui._img_CrossAudioOn!));
        Assert.False(game.IsShown(ui._img_CrossAudioOff!));
        game.Click(ui._crossPromotionScreen!.FindDescendant("AudioButton")!.GetComponent<UiButton>()!);
        Assert.False(ui._promoWithAudio);
        Assert.False(game.IsShown(ui._img_CrossAudioOn!));
        Assert.True(game.IsShown(ui._img_CrossAudioOff!));
        ui.CrossPromo_ChangeAudio();
        Assert.True(ui._promoWithAudio);
        Assert.True(game.IsShown(ui._img_CrossAudioOn!));
    }
}
