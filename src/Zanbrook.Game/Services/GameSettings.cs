namespace Zanbrook.Game.Services;

/// <summary>
/// Identifiers and links fixed by the build, each overridable from the environment (ZANBROOK_APP_ID,
/// ZANBROOK_LEADERBOARD_ID, ZANBROOK_STORE_URL, ZANBROOK_WEBSITE_URL) or by the host at start-up.
/// </summary>
public static class GameSettings
{
    public const string DefaultApplicationId = "com.Ardevin.Zanbrook";
    public const string DefaultTopScoreLeaderboardId = "leaderboard_top_score";
    public const string ApplicationIdVariable = "ZANBROOK_APP_ID";
    public const string TopScoreLeaderboardIdVariable = "ZANBROOK_LEADERBOARD_ID";

    static string _applicationId { get => GameState.Current.applicationId; set => GameState.Current.applicationId = value; }
    static string _topScoreLeaderboardId { get => GameState.Current.topScoreLeaderboardId; set => GameState.Current.topScoreLeaderboardId = value; }

    /// <summary>The package name the game is installed under. Setting null reads the environment again.</summary>
    public static string ApplicationId
    {
        get => _applicationId ??= FromEnvironment(ApplicationIdVariable, DefaultApplicationId);
        set => _applicationId = value;
    }

    /// <summary>The game service's identifier of the best-score leaderboard. Setting null reads the environment again.</summary>
    public static string TopScoreLeaderboardId
    {
        get => _topScoreLeaderboardId ??= FromEnvironment(TopScoreLeaderboardIdVariable, DefaultTopScoreLeaderboardId);
        set => _topScoreLeaderboardId = value;
    }

    // A variable set to nothing counts as unset: a blank identifier would only break the calls that use it.
    static string FromEnvironment(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    public const string StoreUrlVariable = "ZANBROOK_STORE_URL";
    static string _storeUrl { get => GameState.Current.storeUrl; set => GameState.Current.storeUrl = value; }

    /// <summary>Where the rate dialog's "Rate" sends the player: the store link unless a setting says otherwise.</summary>
    public static string StoreUrl
    {
        get => _storeUrl ??= FromEnvironment(StoreUrlVariable, ServiceIDs.GetMarketUrl());
        set => _storeUrl = value;
    }

    public const string DefaultWebsiteUrl = "https://zanbrook.example/";
    public const string WebsiteUrlVariable = "ZANBROOK_WEBSITE_URL";
    static string _websiteUrl { get => GameState.Current.websiteUrl; set => GameState.Current.websiteUrl = value; }

    /// <summary>The option panel's link. The build's own is a placeholder until a real site is set here.</summary>
    public static string WebsiteUrl
    {
        get => _websiteUrl ??= FromEnvironment(WebsiteUrlVariable, DefaultWebsiteUrl);
        set => _websiteUrl = value;
    }

    /// <summary>Reads the environment again at the next request (tests change it).</summary>
    internal static void ResetForTests() => _applicationId = _topScoreLeaderboardId = _storeUrl = _websiteUrl = null;
}
