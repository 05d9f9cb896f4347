namespace Quillmere.Game;

/// <summary>One promoted game of the catalogue. After the media step its video and image fields hold cached file paths.</summary>
public sealed class PromotedGames
{
    public string _Name = "";
    public string _iosURL = "";
    public string _googleURL = "";
    public string _promoVideoURL = "";
    public string _PromoImageURL = "";
    public string _PromoMessageText = "";
    public bool _ForceUpdate;
}
