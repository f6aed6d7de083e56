#nullable enable
using System.Reflection;

namespace Zanbrook.Game.Window;

/// <summary>
/// The names the scene gives its sprites; the window draws each one by name. Both sides use these
/// constants, so a misspelt name is a build error rather than an empty rectangle.
/// </summary>
public static class SpriteNames
{
    public const string Panel = "panel", Dim = "dim", Bar = "bar", Button = "button", Row = "row", Access = "access";
    public const string Pause = "pause", Options = "options", Leaderboard = "leaderboard", Link = "link";
    public const string QualityLow = "quality_low", QualityMedium = "quality_medium", QualityHigh = "quality_high";
    public const string SoundAll = "sound_all", SoundSfx = "sound_sfx", SoundMute = "sound_mute";
    public const string VolumeDown = "volume_down", VolumeUp = "volume_up";
    public const string Resume = "resume", GiveUp = "give_up", Close = "close", Skip = "skip";
    public const string NewGame = "new_game", DropSave = "drop_save", KeepSave = "keep_save";
    public const string NextTip = "next_tip", DoneTip = "done_tip", HowToPlayOffer = "how_to_play_offer", Statistics = "statistics", HowToPlay = "how_to_play";
    public const string TodaysGame = "todays_game", CopyResult = "copy_result", SaveVideo = "save_video";
    public const string ContinueFree = "continue_free";
    public const string HintNone = "hint_none", HintBlock = "hint_block", HintBonus = "hint_bonus", HintBomb = "hint_bomb", HintFullBomb = "hint_full_bomb";
    public const string Loading = "loading", LogoMark = "logo_mark", TutorialSwipe = "tutorial_swipe", TutorialKeys = "tutorial_keys";

    /// <summary>Sprites drawn in the 3D scene rather than on the interface.</summary>
    public const string Wall = "wall", BonusFrame = "bonus_frame";

    /// <summary>Every name above.</summary>
    public static readonly IReadOnlyList<string> All = ConstantsOf(typeof(SpriteNames));

    internal static IReadOnlyList<string> ConstantsOf(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
}

/// <summary>The looks a material asks the window's renderer for (its shader name).</summary>
public static class LookNames
{
    public const string Lit = "lit", Table = "table", Grid = "grid", Glow = "glow", Distortion = "distortion";

    /// <summary>The one material whose name picks a look of its own: the player's face on a glow.</summary>
    public const string PlayerFaceMaterial = "player_face";

    /// <summary>A ripple material's vector: its strength in y (the window leaves out ripples at zero).</summary>
    public const string RippleParameter = "_IntensityAndScrolling";

    public static readonly IReadOnlyList<string> All = new[] { Lit, Table, Grid, Glow, Distortion };
}
