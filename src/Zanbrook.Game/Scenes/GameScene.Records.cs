/*
 * Builds the node trees for the menu's saved-game choice, statistics, daily result and how-to-play
 * cards, and holds the sprites they use. RecordsMenu is the entry point: it adds the menu's
 * buttons, calls the three panel methods, and hands the resulting nodes and texts to one
 * RecordsMenu component. Each panel method returns its layer switched off, with a view component
 * on it that holds the parts to fill in. Buttons bind to handlers on gc while the tree is being
 * built, so gc and canvas must be set before RecordsMenu runs.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

public static partial class GameScene
{
    /// <summary>
    /// One shared instance per picture. Bar is a plain building block: the chart's backdrop, its
    /// bars, the daily cells, the tutorial cells and the legend swatches use it and differ in
    /// colour and size.
    /// </summary>
    public static class RecordSprites
    {
        public static readonly Sprite NewGame = new(SpriteNames.NewGame), DropSave = new(SpriteNames.DropSave), KeepSave = new(SpriteNames.KeepSave),
            Statistics = new(SpriteNames.Statistics), HowToPlay = new(SpriteNames.HowToPlay), Bar = new(SpriteNames.Bar), NextTip = new(SpriteNames.NextTip), DoneTip = new(SpriteNames.DoneTip), HowToPlayOffer = new(SpriteNames.HowToPlayOffer),
            TodaysGame = new(SpriteNames.TodaysGame), CopyResult = new(SpriteNames.CopyResult), SaveVideo = new(SpriteNames.SaveVideo);
    }

    sealed partial class Builder
    {
        /// <summary>The menu's saved-game choice, and the record panels reached from the menu.</summary>
        void RecordsMenu(GameObject menu, GameObject start)
        {
            var newGame = Button(menu.transform, "NewGameButton", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(250, 70),
                RecordSprites.NewGame, gc.OnNewGame);
            // A wide window has room beside the board, where they cover nothing.
            newGame.With<WideLayout>(w => { w.wideAnchor = new Vector2(1f, 0.5f); w.widePosition = new Vector2(-190, -30); });
            // Starts hidden, as does the saved-game line below. The RecordsMenu component receives
            // this node through newGameButton.
            newGame.SetActive(false);
            var saveInfo = Node("SavedGameInfo", menu.transform);
            // Sits 62 units above the New Game button in both layouts (212 against 150, and 32
            // against -30 in a wide window). Half heights of 17 and 35 leave a gap of 10, so move
            // the two together.
            Rect(saveInfo, new Vector2(0.5f, 0f), new Vector2(0, 212), new Vector2(330, 34));
            var saveInfoText = saveInfo.With<UIText>(t => { t.fontSize = 22; t.color = new Color(1, 1, 1, 0.75f); t.richText = false; });
            saveInfo.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.5f));
            saveInfo.With<WideLayout>(w => { w.wideAnchor = new Vector2(1f, 0.5f); w.widePosition = new Vector2(-190, 32); });
            saveInfo.SetActive(false);

            // The wording is fixed here, so this panel needs no view component, unlike the three
            // record panels. The stack is tight: the lower button reaches -125 - 35 = -160 on a
            // card that ends at -165.
            var drop = Panel("DropSavePanel", new Vector2(460, 330));
            var dropCard = CardOf(drop);
            Label(dropCard, "Title", new Vector2(0, 105), new Vector2(420, 50), "Start a new game?", 34, true);
            Label(dropCard, "Text", new Vector2(0, 45), new Vector2(420, 40), "The saved game will be lost.", 24, false, 0.8f);
            Button(dropCard, "DropSaveButton", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(300, 76), RecordSprites.DropSave, gc.OnDropSaveAndStart);
            Button(dropCard, "KeepSaveButton", new Vector2(0.5f, 0.5f), new Vector2(0, -125), new Vector2(300, 70), RecordSprites.KeepSave, gc.OnKeepSave);
            drop.SetActive(false);

            // The corner column steps down by 96, an 88 button plus a gap of 8: -166, -262, -358.
            // One more button would go at -454.
            Button(menu.transform, "StatisticsButton", new Vector2(0, 1), new Vector2(70, -166), new Vector2(88, 88), RecordSprites.Statistics, gc.OnStatistics);
            Button(menu.transform, "HowToPlayButton", new Vector2(0, 1), new Vector2(70, -262), new Vector2(88, 88), RecordSprites.HowToPlay, gc.OnHowToPlay);
            Button(menu.transform, "TodaysGameButton", new Vector2(0, 1), new Vector2(70, -358), new Vector2(88, 88), RecordSprites.TodaysGame, gc.OnTodaysGame);

            // Hangs from the canvas and not from the menu, so its visibility does not depend on
            // the menu node being active.
            var caption = Node("ReplayCaption", canvas);
            Rect(caption, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(520, 30));
            var captionText = caption.With<UIText>(t => { t.fontSize = 20; t.color = new Color(1, 1, 1, 0.85f); t.richText = false; });
            caption.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.6f));
            caption.SetActive(false);

            // Between the corner buttons, above the title, where nothing else stands.
            var offer = Button(menu.transform, "HowToPlayOffer", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(270, 56), RecordSprites.HowToPlayOffer, gc.OnHowToPlay);
            // A wide window: at the top of the column, beside the corner buttons.
            offer.With<WideLayout>(w => { w.wideAnchor = new Vector2(WideColumn.X, 1f); w.widePosition = new Vector2(0, -46); });
            offer.SetActive(false);

            // The panels are built before the component below, so that its initializer can store
            // finished layers.
            var stats = StatisticsPanel();
            var howTo = HowToPlayPanel();
            var daily = DailyResultPanel();

            Node("RecordsMenu", canvas).With<RecordsMenu>(m =>
            {
                // The start node passed in must carry a UIText, because the component gets the
                // text and not the node.
                m.startPrompt = start.GetComponent<UIText>();
                m.newGameButton = newGame;
                m.savedGameInfo = saveInfoText;
                m.dropSavePanel = drop;
                m.statisticsPanel = stats;
                m.howToPlayPanel = howTo;
                m.dailyResultPanel = daily;
                m.replayCaption = captionText;
                m.howToPlayOffer = offer;
            });
        }

        /// <summary>
        /// Collects the parts in arrays while laying out the card, then passes them to
        /// StatisticsView in one go. The view gets them by index alone, so array order is part of
        /// the contract.
        /// </summary>
        GameObject StatisticsPanel()
        {
            // 700 high, so that the card fits a wide window too (its layout is 720 high).
            var layer = Panel("StatisticsPanel", new Vector2(480, 700));
            var card = CardOf(layer);
            Label(card, "Title", new Vector2(0, 303), new Vector2(420, 50), "Statistics", 36, true);
            // The position in this list decides which value label belongs to which figure, and the
            // names are not passed to the view. Reordering or inserting a name means changing how
            // the view fills values as well.
            var names = new[] { "Games played", "Best score", "Average score", "Total play time", "Longest game",
                "Bombs crushed", "Cross bombs set off", "Biggest chain", "Continues used" };
            var values = new UIText[names.Length];
            // Rows run from y = 252 down to 252 - 8 * 34 = -20, where the last one ends at -36.
            // The daily caption begins at -40, so a tenth row, at -54, would land on it.
            for (int i = 0; i < names.Length; i++)
            {
                // Nine rows, the chart and the last two weeks share the card: the rows sit close, never on each other.
                float y = 252 - i * 34;
                Label(card, "Name" + i, new Vector2(-70, y), new Vector2(280, 32), names[i], 23, false, 0.75f);
                values[i] = Label(card, "Value" + i, new Vector2(150, y), new Vector2(150, 32), "0", 25, true);
            }
            Label(card, "ChartCaption", new Vector2(0, -115), new Vector2(420, 34), "Last 10 games", 22, false, 0.75f);
            var chart = Node("Chart", card);
            Rect(chart, new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(400, 106));
            chart.With<UIImage>(i => { i.sprite = RecordSprites.Bar; i.color = new Color(1, 1, 1, 0.06f); i.raycastTarget = false; });
            // The count comes from PlayStats, but the spacing suits ten: x runs from -180 to -180
            // + 9 * 40 = 180 inside a chart 400 wide. Another count needs a new step and a new
            // caption.
            var bars = new RectTransform[PlayStats.LastCount];
            var barScores = new UIText[PlayStats.LastCount];
            for (int i = 0; i < bars.Length; i++)
            {
                var bar = Node("Bar" + i, chart.transform);
                // Height starts at 0, and the RectTransform is kept so that the view can size the
                // bar.
                bars[i] = Rect(bar, new Vector2(0.5f, 0f), new Vector2(-180 + i * 40, 0), new Vector2(28, 0));
                bar.With<UIImage>(im => { im.sprite = RecordSprites.Bar; im.color = Hex(0xffd35a, 0.9f); im.raycastTarget = false; });
                var n = Node("Score" + i, chart.transform);
                // A child of the chart and not of the bar, so resizing a bar leaves its score
                // label's size alone.
                Rect(n, new Vector2(0.5f, 0f), new Vector2(-180 + i * 40, 12), new Vector2(40, 22));
                barScores[i] = n.With<UIText>(t => { t.text = ""; t.fontSize = 15; t.color = new Color(1, 1, 1, 0.85f); });
            }
            // Today's games of the last two weeks, oldest on the left.
            var dailyCaption = Label(card, "DailyCaption", new Vector2(0, -54), new Vector2(440, 28), "", 20, false, 0.75f);
            var dailyCells = new UIImage[DailyRecord.ChartDays];
            for (int i = 0; i < dailyCells.Length; i++)
            {
                var cell = Node("Day" + i, card);
                // Subtracting half of (count - 1) centres the row for any count. With 14 cells, x
                // runs from -6.5 * 27 = -175.5 to 175.5, and cells 21 wide leave gaps of 6.
                Rect(cell, new Vector2(0.5f, 0.5f), new Vector2((i - (dailyCells.Length - 1) * 0.5f) * 27, -84), new Vector2(21, 21));
                dailyCells[i] = cell.With<UIImage>(im => { im.sprite = RecordSprites.Bar; im.raycastTarget = false; });
            }
            // Shares the chart's centre, so it reads as standing in the chart's place.
            var empty = Label(card, "NoGames", new Vector2(0, -190), new Vector2(400, 40), "No games yet", 24, false, 0.6f);
            Button(card, "SaveVideoButton", new Vector2(0.5f, 0.5f), new Vector2(0, -268), new Vector2(420, 46), RecordSprites.SaveVideo, gc.OnSaveLastGameVideo);
            Button(card, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -320), new Vector2(200, 50), Sprites.Close, gc.OnCloseRecordPanel);
            layer.With<StatisticsView>(v =>
            {
                // A chartHeight of 80 leaves 26 of the chart's 106 units, enough for a score label
                // 22 high above a full bar.
                v.values = values; v.bars = bars; v.barScores = barScores; v.empty = empty; v.chartHeight = 80;
                v.dailyCaption = dailyCaption; v.dailyCells = dailyCells;
            });
            layer.SetActive(false);
            return layer;
        }

        /// <summary>The card at the end of a daily game: its figures, the streak, and its result to copy for a chat.</summary>
        GameObject DailyResultPanel()
        {
            var layer = Panel("DailyResultPanel", new Vector2(460, 560));
            var card = CardOf(layer);
            // The view is attached first and its fields are filled as the labels are made, so code
            // that runs on attaching cannot rely on them. The texts start empty, as the figures
            // are not known while the scene is built.
            var view = layer.With<DailyResultView>();
            view.title = Label(card, "Title", new Vector2(0, 225), new Vector2(420, 50), "", 34, true);
            view.date = Label(card, "Date", new Vector2(0, 182), new Vector2(420, 32), "", 22, false, 0.7f);
            view.score = Label(card, "Score", new Vector2(0, 115), new Vector2(420, 90), "", 72, true);
            view.figures = Label(card, "Figures", new Vector2(0, 45), new Vector2(430, 34), "", 23, false, 0.85f);
            view.streak = Label(card, "Streak", new Vector2(0, 5), new Vector2(430, 34), "", 23, false, 0.85f);
            view.note = Label(card, "Note", new Vector2(0, -38), new Vector2(430, 34), "", 20, false, 0.65f);
            Button(card, "CopyResultButton", new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(300, 76), RecordSprites.CopyResult, gc.OnCopyDailyResult);
            Button(card, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(220, 64), Sprites.Close, gc.OnCloseRecordPanel);
            layer.SetActive(false);
            return layer;
        }

        GameObject HowToPlayPanel()
        {
            var layer = Panel("HowToPlayPanel", new Vector2(480, 700));
            var card = CardOf(layer);
            // Must exist before the Next button is made, since that button binds to view.Next.
            var view = layer.With<HowToPlayView>();
            view.title = Label(card, "Title", new Vector2(0, 302), new Vector2(440, 46), "", 32, true);
            view.page = Label(card, "Page", new Vector2(0, 264), new Vector2(200, 30), "", 20, false, 0.6f);
            var board = Node("Board", card);
            Rect(board, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(270, 270));
            board.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0, 0, 0, 0.35f); i.raycastTarget = false; });
            // A flat array in row order, with row 0 at the top.
            view.cells = new UIImage[HowToPlayView.Size * HowToPlayView.Size];
            for (int r = 0; r < HowToPlayView.Size; r++)
                for (int c = 0; c < HowToPlayView.Size; c++)
                {
                    var cell = Node($"Cell{r}{c}", board.transform);
                    // The 2 is the middle index of a five by five board, so a different Size needs
                    // new offsets. For example, r = 1 and c = 3 give x = 50, y = 50 and index 1 *
                    // 5 + 3 = 8.
                    Rect(cell, new Vector2(0.5f, 0.5f), new Vector2((c - 2) * 50, (2 - r) * 50), new Vector2(43, 43));
                    view.cells[r * HowToPlayView.Size + c] = cell.With<UIImage>(i => { i.sprite = RecordSprites.Bar; i.raycastTarget = false; });
                }
            var hint = Node("Hint", card);
            Rect(hint, new Vector2(0.5f, 0.5f), new Vector2(180, 200), new Vector2(60, 60));
            view.hint = hint.With<UIImage>(i => { i.sprite = Sprites.HintBlock; i.raycastTarget = false; });
            // Position in the list is the only key to a hint, so keep the order. The image above
            // starts on the second entry.
            view.hintSprites = new List<Sprite> { Sprites.HintNone, Sprites.HintBlock, Sprites.HintBonus, Sprites.HintBomb, Sprites.HintFullBomb };
            // What the colours stand for.
            var legend = new (char sym, string word)[] { ('P', "you"), ('b', "block"), ('B', "bonus"), ('o', "bomb"), ('x', "cross bomb") };
            // An estimate from the letter count, not a measurement: "you" gives 3 * 8.5 + 6 =
            // 31.5. The total and the placement both use it, which keeps them in step.
            static float WordWidth(string w) => w.Length * 8.5f + 6f;
            // Left edge of the row: each entry is a 16 swatch, a gap of 6, the word and a gap of
            // 14. The five entries add up to 439.5, so lx starts at -219.75, inside the card's
            // half width of 240.
            float lx = -legend.Sum(l => 16 + 6 + WordWidth(l.word) + 14) * 0.5f;
            foreach (var (sym, word) in legend)
            {
                var sw = Node("Legend" + sym, card);
                Rect(sw, new Vector2(0.5f, 0.5f), new Vector2(lx + 8, -57), new Vector2(16, 16));
                // Taken from the view, so a colour changed there reaches the legend too.
                sw.With<UIImage>(i => { i.sprite = RecordSprites.Bar; i.color = HowToPlayView.ColourOf(sym); i.raycastTarget = false; });
                float w = WordWidth(word);
                Label(card, "LegendWord" + sym, new Vector2(lx + 22 + w * 0.5f, -57), new Vector2(w, 26), word, 17, false, 0.75f);
                // Must add the same parts as the sum above. After "you" it moves on by 67.5, to
                // -152.25.
                lx += 16 + 6 + w + 14;
            }
            view.text = Label(card, "Text", new Vector2(0, -130), new Vector2(450, 90), "", 21, false, 0.85f);
            var next = Button(card, "NextTipButton", new Vector2(0.5f, 0.5f), new Vector2(0, -222), new Vector2(240, 64), RecordSprites.NextTip, view.Next);
            // The view gets the image, along with both sprites, so that it can change the button's
            // face between next and done.
            view.nextButton = next.GetComponent<UIImage>();
            view.nextSprite = RecordSprites.NextTip;
            view.doneSprite = RecordSprites.DoneTip;
            // Finishing the tips uses the same handler as the Close button, so both ways out take
            // one path.
            view.onDone = gc.OnCloseRecordPanel;
            Button(card, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(220, 60), Sprites.Close, gc.OnCloseRecordPanel);
            layer.SetActive(false);
            return layer;
        }
    }
}
