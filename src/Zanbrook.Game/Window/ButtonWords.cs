/*
 * Keeps the button captions apart from the identifiers in SpriteNames, so rewording one leaves the
 * name its button is drawn by unchanged. The values are constants, which the compiler copies into
 * the code that uses them, so another assembly shows new words only after it is rebuilt.
 */
#nullable enable
namespace Zanbrook.Game.Window;

/// <summary>The words on the buttons the window draws by sprite name; the scene's other words sit on its own text nodes.</summary>
public static class ButtonWords
{
    public const string Scores = "Scores";
    public const string Website = "Website";
    /// <summary>
    /// SpriteNames has a member of this same name holding "quality_low". Both are plain strings, so
    /// mixing up the two classes still compiles.
    /// </summary>
    public const string QualityLow = "Low quality";
    public const string QualityMedium = "Medium quality";
    public const string QualityHigh = "High quality";
    public const string SoundOn = "Sound on";
    public const string MusicOff = "Music off";
    public const string Muted = "Muted";
    public const string Resume = "Resume";
    public const string GiveUp = "Give up";
    public const string Close = "Close";
    public const string NoThanks = "No thanks";
    public const string NewGame = "New game";
    public const string KeepIt = "Keep it";
    public const string Next = "Next";
    public const string Done = "Done";
    public const string HowToPlayOffer = "New here? How to play";
    public const string Statistics = "Statistics";
    public const string HowToPlay = "How to play";
    public const string TodaysGame = "Today's game";
    public const string CopyResult = "Copy result";
    public const string SaveVideo = "Save the last game as a video";
    /// <summary>
    /// The install command is only text to read; nothing in this class runs it.
    /// </summary>
    public const string SaveVideoNeedsFfmpeg = "Videos need ffmpeg: apt-get install ffmpeg";
    public const string NoSoundDevice = "No sound device";
    public const string Continue = "Continue";
    public const string Accessibility = "Accessibility";
}
