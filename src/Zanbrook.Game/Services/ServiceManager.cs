namespace Zanbrook.Game.Services;

/// <summary>Identifiers of the game service and the store.</summary>
public static class ServiceIDs
{
    public static string bundleID => GameSettings.ApplicationId;
    public static string appID => GameSettings.ApplicationId;
    public static string top_score_leader_board_ID => GameSettings.TopScoreLeaderboardId;

    public static List<string> GetAllAcheivementKey() => new();
    public static List<string> GetAllLeaderBoardKey() => new();

    /// <summary>The game's page in the store.</summary>
    public static string GetMarketUrl() => "market://details?id=" + GameSettings.ApplicationId;
}

/// <summary>What the game asks of the game service. Adds no checks: failures of the bridge reach the caller.</summary>
public static class ServiceManager
{
    public static void Init() => HF_APIController.GameServiceInit();

    public static void SumbmitLeaderBoard(string leaderBoardID, int score) =>
        HF_APIController.GameServiceUploadScore(leaderBoardID, score);

    /// <summary>Connects, sends the stored best (so a score missed while offline still arrives), then opens the view.</summary>
    public static void ShowLearderBoard()
    {
        Init();
        SumbmitLeaderBoard(ServiceIDs.top_score_leader_board_ID, GameDataManager.TopScore);
        HF_APIController.GameServiceShowLeaderboardView();
    }

    public static void UnlockAchievement(string achievementID) => HF_APIController.GameServiceUnlockAchievement(achievementID);

    public static void ShowAchievementBoard() => HF_APIController.GameServiceShowAchievementView();

    public static void ShowSystemPopup(string title = "", string content = "") =>
        HF_APIController.ShowAlertDialog(title, content, "OK");

    /// <summary>The system rate dialog has no title line, so <paramref name="title"/> is not shown.</summary>
    public static void ShowRateUsPopup(string title, string message) =>
        HF_APIController.ShowRateUsDialog(message, "no", "yes", "later", GameSettings.ApplicationId);
}
