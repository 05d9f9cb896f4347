namespace Quillmere.Platform;

/// <summary>The network that served a rewarded video. The desktop has only its own house videos.</summary>
public enum AdNetwork
{
    House,
}
