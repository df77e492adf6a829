namespace Xiangqi.Host;

/// <summary>What the desktop host stand-in answers; the desktop program fills it from its settings.</summary>
public sealed class HostSettings
{
    public string Version { get; set; } = "1.0.9";
    public int VersionCode { get; set; } = 109;
    public string Channel { get; set; } = "tt1";

    /// <summary>Off: every video is unavailable, so the game's no-video path shows.</summary>
    public bool VideosAvailable { get; set; } = true;

    /// <summary>The ad data's splash switch.</summary>
    public bool Splash { get; set; } = true;
    /// <summary>The ad data's identity-alert switch.</summary>
    public bool Alert { get; set; } = true;
    /// <summary>The ad data's payment switch (there is no payment on the desktop).</summary>
    public bool Pay { get; set; }
    /// <summary>Seconds between repeated full-screen videos in the ad data; 0 leaves them off.</summary>
    public int FullVideoInterval { get; set; }

    /// <summary>Whether patches may be fetched.</summary>
    public bool Hotfix { get; set; } = true;

    /// <summary>Real seconds before an asynchronous answer arrives: a few frames later, as a phone host's would.</summary>
    public float ReplyDelay { get; set; } = 0.05f;
    public float SplashSeconds { get; set; } = 1.5f;
    public float VideoSeconds { get; set; } = 5f;
}
