/*
 * Fills the promotion panel, plays its video and passes on clicks, finding the panel through
 * PromotionUiHelper's static instance when none is assigned and keeping it.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

public sealed partial class UIManager
{
    public PromotionUiHelper? _promoUi;

    private PromotionUiHelper? PromoUi => _promoUi ??= PromotionUiHelper._promoUI;

    partial void StartPromotionPanel()
    {
        var panel = PromoUi;
        if (panel == null) return;
        panel.BeginCoroutineCalls();
        panel.PlayVideo();
    }

    public void CrossPromo_ClickPromotedGamee()
    {
        PromoUi?.OpenURL();
        Analytics?.AddTotalCrossPromoClicked();
    }
}
