using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>One page of the how-to-play panel: its words, and a little board played as frames.</summary>
public sealed record HowToPlayLesson(string Title, string Text, string[] Frames, HintType[] Hints = null);

/// <summary>
/// The how-to-play panel: what the tutorial does not teach, a page at a time, each with a small board that
/// the game draws and plays over and over. Frames are rows of cells, top row first:
/// <c>.</c> empty, <c>P</c> the player, <c>b</c> block, <c>B</c> bonus block, <c>o</c> bomb, <c>x</c> cross bomb, <c>*</c> a cell going off.
/// </summary>
public sealed class HowToPlayView : Component
{
    public const int Size = 5;
    public const float FrameSeconds = 0.7f;

    public static readonly HowToPlayLesson[] Lessons =
    {
        new("Lines turn into bombs", "Fill a whole row or column with blocks\nand it turns into bombs.", new[]
        {
            ". . . . .|. . . . .|b b . b b|. . . . .|P . . . .",
            ". . . . .|. . . . .|b b b b b|. . . . .|P . . . .",
            ". . . . .|. . . . .|* * * * *|. . . . .|P . . . .",
            ". . . . .|. . . . .|o o o o o|. . . . .|P . . . .",
            ". . . . .|. . . . .|o o o o o|. . . . .|P . . . .",
        }),
        new("Crush bombs for points", "Slide over bombs to crush them:\none point for each.", new[]
        {
            ". . . . .|. . . . .|P o o o .|. . . . .|. b . . b",
            ". . . . .|. . . . .|. P o o .|. . . . .|. b . . b",
            ". . . . .|. . . . .|. . P o .|. . . . .|. b . . b",
            ". . . . .|. . . . .|. . . P .|. . . . .|. b . . b",
            ". . . . .|. . . . .|. . . . P|. . . . .|. b . . b",
            ". . . . .|. . . . .|. . . . P|. . . . .|. b . . b",
        }),
        new("Cross bombs", "A bonus block hit by a blast becomes a cross bomb.\nCrushed, it clears its row and column,\nand sets off every cross bomb it reaches.", new[]
        {
            ". b . . .|. b . . .|P x b b .|. b . . .|. x b . b",
            ". b . . .|. b . . .|. P b b .|. b . . .|. x b . b",
            ". * . . .|. * . . .|* P * * *|. * . . .|. x b . b",
            ". . . . .|. . . . .|. P . . .|. . . . .|* * * * *",
            ". . . . .|. . . . .|. P . . .|. . . . .|. . . . .",
            ". . . . .|. . . . .|. P . . .|. . . . .|. . . . .",
        }),
        new("What comes next", "The badge by the board shows the next piece:\na block, a bonus block, a bomb, or a row of bombs.", new[]
        {
            ". . . . .|. b . . .|. . P . .|. . . b .|. . . . .",
            ". . . . .|. b . . .|. . P . .|. . . b .|b . . . .",
            ". . . . .|. b . . .|. . P . .|. . . b B|b . . . .",
            ". . . . .|. b . o .|. . P . .|. . . b B|b . . . .",
        }, new[] { HintType.Block, HintType.BonusBlock, HintType.Bomb, HintType.FullBomb }),
        new("One continue", "Stuck with nowhere to slide? Once a game\nyou may continue: the way around you is cleared.", new[]
        {
            "b b o b b|b b b . b|b b P b b|b . b b b|b b o b b",
            "b b o b b|b b b . b|b b P b b|b . b b b|b b o b b",
            "b b * b b|b b * . b|* * P * *|b . * b b|b b * b b",
            "b b . b b|b b . . b|. . P . .|b . . b b|b b . b b",
            "b b . b b|b b . . b|. . P . .|b . . b b|b b . b b",
        }),
    };

    public UIText title, text, page;
    public UIImage[] cells;
    public UIImage hint;
    /// <summary>The page button: "Next", and "Done" on the last page, where it closes the panel.</summary>
    public UIImage nextButton;
    public Sprite nextSprite, doneSprite;
    public Action onDone;
    public List<Sprite> hintSprites = new();
    public int lesson;
    float _clock;
    int _frame = -1;

    // The pieces' own colours on the board: the coral player, warm bombs, the pale blue plus of a cross bomb.
    public static readonly Color EmptyCell = new(1, 1, 1, 0.07f), PlayerCell = new(1f, 0.72f, 0.68f, 1f),
        BlockCell = new(0.62f, 0.68f, 0.78f, 1f), BonusCell = new(1f, 0.83f, 0.35f, 1f), BombCell = new(1f, 0.5f, 0.3f, 1f),
        CrossCell = new(0.55f, 0.9f, 1f, 1f), BlastCell = new(1f, 1f, 0.85f, 0.95f);

    protected override void OnEnable()
    {
        lesson = 0;
        Restart();
    }

    public bool OnLastPage => lesson == Lessons.Length - 1;

    public void Next()
    {
        if (OnLastPage && onDone != null) { onDone(); return; }
        lesson = (lesson + 1) % Lessons.Length;
        Restart();
    }

    void Restart()
    {
        _clock = 0f;
        _frame = -1;
        var l = Lessons[lesson];
        if (title != null) title.text = l.Title;
        if (text != null) text.text = l.Text;
        if (page != null) page.text = (lesson + 1) + " / " + Lessons.Length;
        if (nextButton != null) nextButton.sprite = OnLastPage && doneSprite != null ? doneSprite : nextSprite;
        Show(0);
    }

    protected override void Update()
    {
        // Unscaled: the panel plays while the menu waits.
        _clock += Time.unscaledDeltaTime;
        var frames = Lessons[lesson].Frames;
        int f = (int)(_clock / FrameSeconds) % frames.Length;
        if (f != _frame) Show(f);
    }

    /// <summary>The frame shown now, in the lesson's own rows; tests read it.</summary>
    public string ShownFrame => _frame >= 0 ? Lessons[lesson].Frames[_frame] : null;

    void Show(int f)
    {
        _frame = f;
        var l = Lessons[lesson];
        var rows = l.Frames[f].Split('|');
        for (int r = 0; r < Size; r++)
        {
            var sym = rows[r].Split(' ');
            for (int c = 0; c < Size; c++) cells[r * Size + c].color = ColourOf(sym[c][0]);
        }
        if (hint != null)
        {
            bool has = l.Hints != null;
            hint.gameObject.SetActive(has);
            if (has)
            {
                int i = (int)l.Hints[Math.Min(f, l.Hints.Length - 1)];
                if (i < hintSprites.Count) hint.sprite = hintSprites[i];
            }
        }
    }

    public static Color ColourOf(char c) => c switch
    {
        'P' => PlayerCell,
        'b' => BlockCell,
        'B' => BonusCell,
        'o' => BombCell,
        'x' => CrossCell,
        '*' => BlastCell,
        _ => EmptyCell,
    };
}
