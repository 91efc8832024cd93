namespace Homestead.Engine;

/// <summary>The size of what the game draws on.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
}

public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}

/// <summary>What the game asks of the desktop beyond drawing: opening a web address.</summary>
public interface IPlatformServices
{
    /// <summary>Hands an http or https address to the browser; false when refused or impossible.</summary>
    bool OpenUrl(string url);
}

/// <summary>Records the addresses it is asked to open; used headless.</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    public List<string> Opened { get; } = [];
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return false;
        Opened.Add(url);
        return true;
    }
}
