namespace Quillmere.Platform;

/// <summary>What kind of machine the game runs on. The desktop is not a mobile platform.</summary>
public static class PlatformInfo
{
    public static bool IsMobilePlatform => false;
}
