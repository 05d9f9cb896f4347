using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Checks the connection once a second and tells the session controller; hears the promotion panel's news.</summary>
public sealed class UtilityHelper : Component
{
    public const float CheckInterval = 1f;

    public bool _HasInternet;
    public string _websiteToCheckWith = "";
    public bool _crossPromoIsReady;
    public GameManager? _manager;

    protected internal override void OnFirstFrame()
    {
        _manager = GameManager._gameManager;
        StartSequence(CheckConnection());
    }

    private IEnumerator CheckConnection()
    {
        while (true)
        {
            bool online = false;
            // Without an address the answer is always offline: no request is made (each would be refused anyway).
            if (string.IsNullOrWhiteSpace(_websiteToCheckWith)) yield return null;
            else
            {
                var req = Web.Of(Scene).Check(_websiteToCheckWith);
                yield return req;
                online = req.Error == null;
            }
            if (!online && _HasInternet) Log.Info("Net: Off");
            else if (online && !_HasInternet) Log.Info("Net: On");
            _HasInternet = online;
            _manager?.Internetstate(online);
            yield return Wait.Seconds(CheckInterval);
        }
    }

    public void CrossPromoIsReady()
    {
        _crossPromoIsReady = true;
        if (_manager != null) _manager._hasCrossPromo = true;
    }

    public void PromoClicked() => Log.Info("Clicked to open: " + PromotionUiHelper._promoUI?._promotedGameID);
}
