namespace Game.Ui.Level;

/// <summary>The pages behind the social-network keys of the menus; the key must match exactly.</summary>
public static class SocialNetworkLinks
{
    // Placeholders on the reserved documentation domain until the studio's pages exist.
    public const string LinkPage = "https://rollway.example.com/links";
    public const string Discord = "https://rollway.example.com/discord";
    public const string JoinUs = "https://rollway.example.com/#join-us";
    public const string Instagram = "https://rollway.example.com/instagram";
    public const string YouTube = "https://rollway.example.com/youtube";
    public const string TikTok = "https://rollway.example.com/tiktok";
    public const string Twitter = "https://rollway.example.com/twitter";

    /// <summary>The link of a key; an unknown key (case matters) is an error and opens nothing.</summary>
    public static string LinkOf(string network) => network switch
    {
        "linktree" => LinkPage,
        "feedback" => Discord,
        "email" => JoinUs,
        "insta" => Instagram,
        "discord" => Discord,
        "youtube" => YouTube,
        "tiktok" => TikTok,
        "twitter" => Twitter,
        _ => throw new ArgumentOutOfRangeException(nameof(network), "Not expected network value: " + network),
    };
}
