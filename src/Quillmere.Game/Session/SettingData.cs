namespace Quillmere.Game;

/// <summary>Settings and one-time flags kept between launches; each is stored under its member name.</summary>
public enum SettingData
{
    IsFirstTime,
    SoundVolume,
    MusicVolume,
    GoodIQ,
    DoVibrate,
}
