/*
 * Builds the on-screen interface in code. Interface makes the canvas, hangs the HUD, tutorial,
 * menu and panels on it, and calls AccessPage, which ends by calling KeysPage. Panel makes a layer
 * with a card, and Row, VolumeRow, Label and Button fill it. The finished parts are handed to gc
 * and to the components that run the interface later, so gc, the sounds in s and the lighting and
 * audio fields must be set before Interface runs. Creation order matters, because later children
 * of the canvas lie over earlier ones.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

// The canvas: score, hint, tutorial, menu, cards and the continue offer.
public static partial class GameScene
{
    sealed partial class Builder
    {
        /// <summary>A wide window draws the board on its right and stacks the interface in a column on its left.</summary>
        public static readonly Vector2 WideColumn = new(0.23f, 0.5f);
        /// <summary>The middle of the board's part of a wide window.</summary>
        public static readonly Vector2 WideBoard = new(0.7f, 0.5f);

        /// <summary>
        /// Works as one straight pass: a node is made, placed and given its components, and only
        /// then handed to whatever controls it. It is meant to run once per builder. A second run
        /// would make a second canvas, and the cards of the first run, still in _cards, would be
        /// given another WideLayout.
        /// </summary>
        public void Interface()
        {
            canvas = Node("Canvas").transform;
            // This animator belongs to the whole canvas. The PanelSwitch added near the end is
            // given the same one, so gc and the panels follow a single state.
            gc.uiStateMachine = canvas.gameObject.With<Animator>();

            // The in-game score at the top, the hint icon under the board.
            var hud = Node("HUD", canvas);
            // Switched off at a game over: the in-game buttons take no press until play goes on.
            gc.rayacaster = hud.With<UIPointerInput>();
            var score = Node("Score", hud.transform);
            // A position runs from the anchor to the middle of the rectangle, with up as positive.
            // Here the middle is 112 below the top and the height is 130, so the score spans 47 to
            // 177 below the top. The caption line made later is fitted into the space above that
            // 47, so the two must be changed together.
            Rect(score, new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(400, 130));
            score.With<UIText>(t => { t.fontSize = 100; t.bold = true; });
            score.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.45f));
            gc.scoreText = score.With<JuicyQuillon>();
            // A wide window has the board filling its height: the score and the hint go beside it.
            score.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, 190); });
            var bestLine = Node("BestLine", hud.transform);
            Rect(bestLine, new Vector2(0.5f, 1f), new Vector2(0, -192), new Vector2(300, 40));
            // The inner With runs while the outer component is being set up, so the line's text
            // exists by the time BestScoreLine is given it.
            bestLine.With<BestScoreLine>(b => b.text = bestLine.With<UIText>(t => { t.fontSize = 26; t.color = new Color(1, 1, 1, 0.7f); }));
            bestLine.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, 100); });

            var hint = Node("NextPieceHint", hud.transform);
            Rect(hint, new Vector2(0.5f, 0f), new Vector2(0, 122), new Vector2(92, 92));
            gc.hintImage = hint.With<UIImage>(i => i.sprite = Sprites.HintNone);
            hint.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -10); });
            // The list carries no keys, so a sprite can be told only by its place in it: none,
            // block, bonus, bomb, full bomb. Keep this order when adding one. The first entry is
            // also the sprite the icon starts with.
            gc.hint_sprite = new List<Sprite> { Sprites.HintNone, Sprites.HintBlock, Sprites.HintBonus, Sprites.HintBomb, Sprites.HintFullBomb };

            var bonus = Node("BonusCaption", hud.transform);
            Rect(bonus, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(480, 120));
            gc.bonusText = bonus.With<UIText>(t => { t.text = "<color=#ffd35a>Bonus!</color>"; t.fontSize = 88; t.bold = true; });
            bonus.With<Shadow>(sh => { sh.effectColor = new Color(0.35f, 0.18f, 0f, 0.6f); sh.effectDistance = new Vector2(0, -3); });
            // Switched off once it is fully set up; gc holds its text component and can still
            // reach the node through it.
            bonus.SetActive(false);

            var pauseButton = Button(hud.transform, "PauseButton", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(88, 88), Sprites.Pause, gc.OnPuase);

            // The tutorial teaches the swipe and the keys on a first game, up where the score will be;
            // made before the panels so that a pause card lies over it.
            var tut = Node("Tutorial", canvas);
            Rect(tut, new Vector2(0.5f, 1f), new Vector2(0, -208), new Vector2(480, 172));
            tut.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -190); });
            // The panel and both pictures are not raycast targets, so a swipe that starts on them
            // is not caught by the very card that teaches it.
            tut.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0.06f, 0.07f, 0.12f, 0.8f); i.raycastTarget = false; });
            // One group covers the panel, the pictures and the words, so FadeWithAnimatorBool,
            // wired up at the end of Interface, can fade them together.
            var tutGroup = tut.With<CanvasGroup>();
            var swipePicture = Node("SwipePicture", tut.transform);
            Rect(swipePicture, new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(176, 150));
            swipePicture.With<UIImage>(i => { i.sprite = Sprites.TutorialSwipe; i.raycastTarget = false; });
            Label(tut.transform, "SwipeText", new Vector2(78, 44), new Vector2(280, 44), "Swipe to slide", 32, true);
            var keysPicture = Node("KeysPicture", tut.transform);
            Rect(keysPicture, new Vector2(0.5f, 0.5f), new Vector2(78, -12), new Vector2(150, 66));
            keysPicture.With<UIImage>(i => { i.sprite = Sprites.TutorialKeys; i.raycastTarget = false; });
            Label(tut.transform, "KeysText", new Vector2(78, -62), new Vector2(290, 30), "or use the arrow keys", 21, false, 0.75f);
            var tutorial = tut.With<Tutorial>();

            // Menu: title, start prompt and score panel.
            var menu = Node("Menu", canvas);
            // The title has no canvas parent: it is text standing in the 3D scene, placed in world
            // units, and so is not moved by any Rect or WideLayout. Its height here equals ta.high
            // below, so change the two together.
            var title = Node("Title", null, new Vector3(2.2f, 15.8f, 2.2f));
            var w1 = Node("TitleWordZan", title.transform);
            w1.With<TextMesh>(t => { t.text = "ZAN"; t.fontSize = 40; t.characterSize = 0.05f; });
            var w2 = Node("TitleWordBrook", title.transform);
            w2.With<TextMesh>(t => { t.text = "BROOK"; t.fontSize = 40; t.characterSize = 0.05f; t.color = Hex(0xffd35a); });
            var titleAnim = title.With<TitleAnimation>(ta =>
            {
                // The two words mirror each other. The first comes from (-14, 1.3, 14) and the
                // second from (14, -1.3, -14), and they stop 0.6 either side of the middle, one
                // above the other. The second starts 0.12 later and takes as long, so it lands at
                // 0.67 against 0.55.
                ta.firstWord = w1.transform; ta.firstWordDelay = 0f; ta.firstWordDuration = 0.55f;
                ta.firstWordStart = new Vector3(-14, 1.3f, 14); ta.firstWordEnd = new Vector3(-0.6f, 1.3f, 0.6f);
                ta.firstWordInCurve = BackOutCurve(); ta.firstWordOutCurve = EaseInOutCurve();
                ta.secondWord = w2.transform; ta.secondWordDelay = 0.12f; ta.secondWordDuration = 0.55f;
                ta.secondWordStart = new Vector3(14, -1.3f, -14); ta.secondWordEnd = new Vector3(0.6f, -1.3f, -0.6f);
                ta.secondWordInCurve = BackOutCurve(); ta.secondWordOutCurve = EaseInOutCurve();
                // Laid out to sit between the corner buttons and the board.
                // A wide window shows less height: the title comes down to stay in view above the board.
                ta.high = 15.8f; ta.low = 11.9f;
            });
            // Both words are put at their animation's start positions by hand, so they are already
            // far out to the sides before the animation first moves them. These values repeat
            // firstWordStart and secondWordStart and must stay equal to them.
            w1.transform.localPosition = new Vector3(-14, 1.3f, 14);
            w2.transform.localPosition = new Vector3(14, -1.3f, -14);

            var start = Node("StartPrompt", menu.transform);
            Rect(start, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(480, 70));
            start.With<UIText>(t => { t.text = "Tap to play"; t.fontSize = 40; });
            start.With<QuillonUIFlash>(f => f.duration = 1.4f);
            start.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -250); });
            // The prompt begins hidden. UIManager is given its transform below and so can still
            // reach it while it is off.
            start.SetActive(false);
            // No sprite is passed, so Button falls back on its default one. The result is a press
            // area 540 by 620 over the middle of the menu, far larger than the prompt that tells
            // the player to tap.
            var startButton = Button(menu.transform, "StartButton", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(540, 620), null, gc.OnGameStart);
            // Clear, not switched off: the default sprite stops showing, but the node stays active
            // and keeps its click. Deactivating it instead would lose the press that starts a
            // game.
            startButton.GetComponent<UIImage>().color = new Color(1, 1, 1, 0);

            // The last score big, the best under it with its caption.
            var banner = Node("ScoreBanner", menu.transform);
            Rect(banner, new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(420, 170));
            var last = Node("LastScore", banner.transform);
            // No wider than five digits need: the corner buttons stand beside it.
            Rect(last, new Vector2(0.5f, 1f), new Vector2(0, -58), new Vector2(290, 116));
            last.With<UIText>(t => { t.fontSize = 92; t.bold = true; });
            last.With<Shadow>(sh => sh.effectColor = new Color(0, 0, 0, 0.45f));
            var lastJuicy = last.With<JuicyQuillon>();
            var bestCaption = Node("BestCaption", banner.transform);
            Rect(bestCaption, new Vector2(0.5f, 0f), new Vector2(-46, 27), new Vector2(90, 28));
            bestCaption.With<UIText>(t => { t.text = "BEST"; t.fontSize = 20; t.bold = true; t.color = Hex(0xffd35a, 0.9f); });
            var best = Node("BestScore", banner.transform);
            Rect(best, new Vector2(0.5f, 0f), new Vector2(34, 28), new Vector2(130, 44));
            var bestText = best.With<UIText>(t => { t.fontSize = 34; t.bold = true; t.color = new Color(1, 1, 1, 0.8f); });
            // The two places are for the caption alone. The first repeats the position it was laid
            // out with above, to the left of the best score; the second, with x at 0, centres it
            // in the banner under the big number. Moving the caption means changing the Rect and
            // besideBest together.
            banner.With<BestCaption>(c =>
            {
                c.best = bestText; c.big = lastJuicy.GetComponent<UIText>(); c.caption = bestCaption.GetComponent<RectTransform>();
                c.besideBest = new Vector2(-46, 27); c.underBig = new Vector2(0, 27);
            });
            banner.With<WideLayout>(w => { w.wideAnchor = WideColumn; w.widePosition = new Vector2(0, -80); });
            banner.SetActive(false);

            Button(menu.transform, "OptionsButton", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(88, 88), Sprites.Options, gc.OnOpenMenuOption);
            Button(menu.transform, "LeaderboardButton", new Vector2(0, 1), new Vector2(70, -70), new Vector2(88, 88), Sprites.Leaderboard, gc.OnLeaderboard);
            RecordsMenu(menu, start);

            // Made after the title, prompt and banner because its setup takes references to all
            // three. The best score's text is shared with BestCaption, so both work on the same
            // node.
            uiManager = Node("UIManager", canvas).With<UIManager>(u =>
            {
                u.topScoreText = bestText;
                u.lastScoreText = lastJuicy;
                u.startText = start.transform;
                u.titleAnimation = titleAnim;
                u.scoreBanner = banner;
                // The two camera places differ only in height, by 1.85 units, so going from the
                // title to the game is a purely vertical move, done in half a second.
                u.camTitlePos = new Vector3(0, 2.2f, -30);
                u.camGamePos = new Vector3(0, 0.35f, -30);
                u.camAnimationDuration = 0.5f;
                u.camCurve = EaseInOutCurve();
            });
            gc.uiManager = uiManager;

            // Option panel (from the menu) and pause panel (in a game).
            var settings = Node("Settings", canvas).With<SettingManager>(sm =>
            {
                sm.postProcessing = post;
                sm.supportLight = supportLight;
                sm.musicMixerGroup = musicGroup;
                sm.qualitySprite = new List<Sprite> { Sprites.QualityLow, Sprites.QualityMedium, Sprites.QualityHigh };
                sm.muteSprite = new List<Sprite> { Sprites.SoundAll, Sprites.SoundSfx, Sprites.SoundMute };
            });
            // Round buttons on the cards are taller than wide: the disc on top, its word under it.
            var roundOnCard = new Vector2(150, 160);
            var optionLayer = Panel("OptionPanel", new Vector2(460, 650));
            var options = CardOf(optionLayer).gameObject;
            // A little low, clear of the title words above it.
            options.GetComponent<RectTransform>().anchoredPosition = new Vector2(0, -95);
            // Heights on this card are measured from its middle, and the card reaches 325 each
            // way. The rows fill it with small gaps: title 245 to 301, first buttons 63 to 223,
            // volume -26 to 50, second buttons -205 to -45, bottom pair -301 to -225. A new row
            // needs the others moved.
            Label(options.transform, "Title", new Vector2(0, 273), new Vector2(400, 56), "Options", 40, true);
            var q1 = Button(options.transform, "QualityButton", new Vector2(0.5f, 0.5f), new Vector2(-95, 143), roundOnCard, Sprites.QualityMedium, settings.OnSwitchQuality);
            var m1 = Button(options.transform, "SoundButton", new Vector2(0.5f, 0.5f), new Vector2(95, 143), roundOnCard, Sprites.SoundAll, settings.OnSwitchMute);
            var v1 = VolumeRow(options.transform, 12f, settings);
            Button(options.transform, "LeaderboardButton", new Vector2(0.5f, 0.5f), new Vector2(-95, -125), roundOnCard, Sprites.Leaderboard, gc.OnLeaderboard);
            // The lambda supplies the argument a plain click does not have; the address is read
            // when the button is pressed, not while the card is being built.
            Button(options.transform, "LinkButton", new Vector2(0.5f, 0.5f), new Vector2(95, -125), roundOnCard, Sprites.Link, () => gc.OnOpenURL(GameSettings.WebsiteUrl));
            Button(options.transform, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(-105, -263), new Vector2(190, 76), Sprites.Close, gc.OnBackToMenu);
            Button(options.transform, "AccessibilityButton", new Vector2(0.5f, 0.5f), new Vector2(105, -263), new Vector2(190, 76), Sprites.Access, gc.OnAccessibility);

            var pauseLayer = Panel("PausePanel", new Vector2(460, 650));
            var pause = CardOf(pauseLayer).gameObject;
            Label(pause.transform, "Title", new Vector2(0, 273), new Vector2(400, 56), "Paused", 40, true);
            var q2 = Button(pause.transform, "QualityButton", new Vector2(0.5f, 0.5f), new Vector2(-95, 143), roundOnCard, Sprites.QualityMedium, settings.OnSwitchQuality);
            var m2 = Button(pause.transform, "SoundButton", new Vector2(0.5f, 0.5f), new Vector2(95, 143), roundOnCard, Sprites.SoundAll, settings.OnSwitchMute);
            var v2 = VolumeRow(pause.transform, 12f, settings);
            Button(pause.transform, "ResumeButton", new Vector2(0.5f, 0.5f), new Vector2(0, -123), new Vector2(300, 88), Sprites.Resume, gc.OnResume);
            Button(pause.transform, "GiveUpButton", new Vector2(0.5f, 0.5f), new Vector2(0, -241), new Vector2(300, 76), Sprites.GiveUp, gc.OnGiveUpGame);
            // The icons and labels of both cards go in side by side, option card first. A change
            // made on one card can then be shown on the other as well, and leaving a card out of a
            // list would let its view go stale.
            settings.qualityButtonIcons = new List<UIImage> { q1.GetComponent<UIImage>(), q2.GetComponent<UIImage>() };
            settings.muteButtonsIcons = new List<UIImage> { m1.GetComponent<UIImage>(), m2.GetComponent<UIImage>() };
            settings.volumeLabels = new List<UIText> { v1, v2 };
            // Comes after the lists are filled, because the manager knows the volume labels only
            // through volumeLabels. Until then they carry the fixed text given by VolumeRow.
            settings.RefreshVolumeView();

            // The continue offer.
            var cont = Panel("ContinuePanel", new Vector2(460, 600));
            var group = cont.With<CanvasGroup>();
            var contCard = CardOf(cont);
            Label(contCard, "Title", new Vector2(0, 245), new Vector2(400, 50), "Keep going?", 36, true);
            var count = Node("CountDown", contCard);
            Rect(count, new Vector2(0.5f, 0.5f), new Vector2(0, 152), new Vector2(200, 130));
            count.With<UIText>(t => { t.fontSize = 112; t.bold = true; });
            count.With<Shadow>();
            var countJuicy = count.With<JuicyQuillon>();
            // Added before the two buttons because they bind to its methods, while its own fields
            // wait until the count and the accept button exist. The panel is switched off only
            // when all of this is wired.
            var cc = cont.With<ContinueCheck>();
            var accept = Button(contCard, "ContinueButton", new Vector2(0.5f, 0.5f), new Vector2(0, -42), new Vector2(210, 210), Sprites.ContinueFree, cc.OnContinue);
            Button(contCard, "SkipButton", new Vector2(0.5f, 0.5f), new Vector2(0, -228), new Vector2(240, 76), Sprites.Skip, cc.OnSkip);
            cc.countDownText = countJuicy;
            // The image of the accept button is handed over along with freeButton, the same sprite
            // it already shows, so the component can put that sprite back after showing another.
            cc.button = accept.GetComponent<UIImage>();
            cc.freeButton = Sprites.ContinueFree;
            cc.canvasGroup = group;
            cc.onContinueSfx = s.continueButton;
            cc.onContinueVoice = s.continueVoice;
            cc.countDownSfx = s.countdownTick;
            cont.SetActive(false);
            gc.continueCheck = cc;

            // Called after the option panel is made, so the accessibility layer, and the keys
            // layer after it, lie over the options they are opened from.
            AccessPage();

            // Captions between the corner buttons, over every panel but the loading card.
            var caption = Node("CaptionLine", canvas);
            // Above the in-game score, which starts 47 below the top.
            Rect(caption, new Vector2(0.5f, 1f), new Vector2(0, -25), new Vector2(300, 42));
            caption.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0.06f, 0.07f, 0.12f, 0.85f); i.raycastTarget = false; });
            var captionWords = Node("Words", caption.transform);
            Rect(captionWords, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 34));
            // The view sits on a node of its own and not on the line it controls. Switching the
            // line off therefore leaves the view running, ready to switch it on again.
            var captionView = Node("Captions", canvas).With<CaptionView>();
            captionView.line = caption;
            // Rich text is off, so anything like a tag in a caption appears as written and is not
            // taken as formatting.
            captionView.text = captionWords.With<UIText>(t => { t.fontSize = 26; t.bold = true; t.richText = false; });
            caption.SetActive(false);

            var loading = Panel("LoadingPanel", new Vector2(260, 150));
            // The loading panel starts both fully clear and switched off, so showing it takes two
            // steps: activating the layer and raising the group's alpha. Being made after the
            // other panels and the captions, it covers them.
            gc.loadingPanel = loading.With<CanvasGroup>(g => g.alpha = 0);
            var spinner = Node("Spinner", CardOf(loading));
            Rect(spinner, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(56, 56));
            spinner.With<UIImage>(i => { i.sprite = Sprites.Loading; i.raycastTarget = false; });
            Label(CardOf(loading), "Caption", new Vector2(0, -42), new Vector2(220, 34), "One moment…", 24, false);
            loading.SetActive(false);

            // Interface itself leaves these four nodes active, unlike the continue, accessibility,
            // keys and loading layers, which it or its helpers switch off. Which of the four is
            // seen is left to PanelSwitch, following the canvas animator.
            canvas.gameObject.With<PanelSwitch>(p =>
            {
                p.animator = gc.uiStateMachine;
                p.menu = menu;
                p.options = optionLayer;
                p.hud = hud;
                p.pause = pauseLayer;
            });
            // The tutorial has an animator separate from the canvas one. It is stored in gc first
            // because the hider and the fader below both take it from there, so all three share
            // one state.
            gc.tutorialStateMachine = tut.With<Animator>();
            tut.With<TutorialHider>(h => { h.tutorial = tutorial; h.animator = gc.tutorialStateMachine; });
            tut.With<FadeWithAnimatorBool>(f => { f.animator = gc.tutorialStateMachine; f.group = tutGroup; });
            tut.SetActive(false);
            // Cards sit over the board in a wide window, leaving the column's title and scores readable beside it;
            // added last, so that each keeps the tall place it was given.
            foreach (var card in _cards) card.With<WideLayout>(w => { w.wideAnchor = WideBoard; w.widePosition = Vector2.Zero; w.anchorToWindow = true; });
        }

        /// <summary>The accessibility page over the menu's options: a row a setting, each pressed to change it.</summary>
        void AccessPage()
        {
            var layer = Panel("AccessPanel", new Vector2(460, 650));
            var card = CardOf(layer);
            // Exactly over the options card, which it returns to.
            card.gameObject.GetComponent<RectTransform>().anchoredPosition = new Vector2(0, -95);
            // The controller is a sibling of the layer, not a part of it, so it stays active when
            // the layer is switched off below. It must also exist before the rows, which bind to
            // its methods.
            var menu = Node("AccessMenu", canvas).With<AccessMenu>();
            menu.panel = layer;
            Label(card, "Title", new Vector2(0, 273), new Vector2(400, 56), "Accessibility", 40, true);
            // Rows stand 76 apart and are 66 high, which leaves 10 between them: 185, 109, 33,
            // -43, -119. Row returns its text node without words; four go to the menu as labels to
            // fill in, and the last gets a fixed word here.
            menu.calmMotionLabel = Row(card, "CalmMotionButton", 185, menu.OnCalmMotion, 66);
            menu.captionsLabel = Row(card, "CaptionsButton", 109, menu.OnCaptions, 66);
            menu.textSizeLabel = Row(card, "TextSizeButton", 33, menu.OnTextSize, 66);
            menu.shapesLabel = Row(card, "ShapesButton", -43, menu.OnShapes, 66);
            Row(card, "KeysButton", -119, gc.OnKeys, 66).text = "Keys…";
            Button(card, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -263), new Vector2(220, 76), Sprites.Close, gc.OnCloseAccessibility);
            layer.SetActive(false);
            KeysPage();
        }

        /// <summary>The keys page over the accessibility page: a row an action, reset to defaults, close.</summary>
        void KeysPage()
        {
            var layer = Panel("KeysPanel", new Vector2(460, 650));
            var card = CardOf(layer);
            // The same size and offset as the accessibility card, so this opaque card hides that
            // one completely.
            card.gameObject.GetComponent<RectTransform>().anchoredPosition = new Vector2(0, -95);
            var menu = Node("KeysMenu", canvas).With<KeysMenu>();
            menu.panel = layer;
            Label(card, "Title", new Vector2(0, 275), new Vector2(400, 50), "Keys", 38, true);
            // Starts empty and keeps a narrow strip of its own, 217 to 245 above the middle, so a
            // message can appear without moving the rows, the first of which ends at 215.
            menu.refusal = Label(card, "Refusal", new Vector2(0, 231), new Vector2(400, 28), "", 21, false, 0.8f);
            // The place in this array is the action's number: it picks the slot in menu.rows and
            // is what OnRow receives. Reordering the names without changing KeysMenu to match
            // would make a button act on another key.
            string[] names = { "UpKeyButton", "RightKeyButton", "DownKeyButton", "LeftKeyButton", "BackKeyButton", "PauseKeyButton", "FullscreenKeyButton" };
            menu.rows = new UIText[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                // The click needs its own copy of the number. A for loop has a single i shared by
                // all its lambdas, so capturing i would make every row report 7, its value after
                // the loop, which is past the last row.
                int action = i;
                // Rows step down by 56 with a height of 50. The first is at 190 and the seventh at
                // 190 - 6 * 56 = -146, ending at -171; the reset row starts at -183, so an eighth
                // would run into it.
                menu.rows[i] = Row(card, names[i], 190 - i * 56, () => menu.OnRow(action), 50, 24);
            }
            Row(card, "ResetKeysButton", -210, menu.OnReset, 54, 24).text = "Reset to defaults";
            Button(card, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0, -277), new Vector2(220, 58), Sprites.Close, gc.OnCloseKeys);
            layer.SetActive(false);
        }

        /// <summary>A wide button on a card whose words are its own text node.</summary>
        UIText Row(Transform card, string name, float y, Action onClick, float height = 76, float fontSize = 28)
        {
            var b = Button(card, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(380, height), Sprites.Row, onClick);
            var words = Node("Words", b.transform);
            // The words take 60 percent of the button's height, so a row of 50 gives them 30 and
            // one of 66 gives 39.6. A larger font needs a taller row.
            Rect(words, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, height * 0.6f));
            return words.With<UIText>(t => { t.fontSize = fontSize; t.bold = true; });
        }

        /// <summary>
        /// A panel: a full-window layer that keeps presses from reaching what lies under it,
        /// dimmed so that the game under it steps back, holding an opaque card of the given size (nothing behind shows
        /// through its words). Returns the layer; the card is its first child.
        /// </summary>
        GameObject Panel(string name, Vector2 size, bool dim = true)
        {
            var layer = Node(name, canvas);
            // Four times the reference size, so that the layer still covers the window when its
            // shape differs a lot from the reference.
            Rect(layer, new Vector2(0.5f, 0.5f), Vector2.Zero, UILayout.ReferenceSize * 4f);
            layer.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Dim); i.color = new Color(0, 0, 0, dim ? 0.6f : 0f); });
            // The hub and the image together stop the presses. With dim false the image is fully
            // clear but still there, so the layer goes on blocking. The layer is returned active,
            // and switching it off is left to the caller.
            layer.With<PointerEventHub>();
            var card = Node("Card", layer.transform);
            Rect(card, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            _cards.Add(card);
            card.With<UIImage>(i => { i.sprite = new Sprite(SpriteNames.Panel); i.color = new Color(0.06f, 0.07f, 0.12f, 1f); });
            return layer;
        }

        /// <summary>
        /// Filled by Panel and read once, at the end of Interface, to give each card its wide
        /// place. A panel made after that loop would get none. The cards ask for anchorToWindow
        /// because their parent is four times the reference size: a fraction of 0.7 there would lie
        /// 0.8 reference widths right of the middle, not 0.2.
        /// </summary>
        readonly List<GameObject> _cards = new();

        /// <summary>
        /// Relies on Panel adding the card before anything else; a child put on the layer ahead of
        /// it would be returned in its place.
        /// </summary>
        static Transform CardOf(GameObject layer) => layer.transform.GetChild(0);

        /// <summary>A line of text on a card, placed from the card's centre.</summary>
        static UIText Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, bool bold, float alpha = 1f)
        {
            var go = Node(name, parent);
            Rect(go, new Vector2(0.5f, 0.5f), position, size);
            return go.With<UIText>(t => { t.text = text; t.fontSize = fontSize; t.bold = bold; t.color = new Color(1, 1, 1, alpha); });
        }

        /// <summary>The master volume on a card: a minus and a plus button either side of the level.</summary>
        UIText VolumeRow(Transform card, float y, SettingManager settings)
        {
            Button(card, "VolumeDownButton", new Vector2(0.5f, 0.5f), new Vector2(-150, y), new Vector2(76, 76), Sprites.VolumeDown, settings.OnVolumeDown);
            Button(card, "VolumeUpButton", new Vector2(0.5f, 0.5f), new Vector2(150, y), new Vector2(76, 76), Sprites.VolumeUp, settings.OnVolumeUp);
            // Between the buttons, whose inner edges are 112 from the middle, a label 210 wide
            // leaves 7 on each side. It is returned so that the caller can list it with the
            // setting manager, which keeps its text up to date.
            return Label(card, "VolumeLabel", new Vector2(0, y), new Vector2(210, 44), "Volume 100%", 28, true);
        }

        /// <summary>
        /// Every pressable thing built here goes through this method, so they share the same press
        /// sounds, motion and keyboard focus. It returns the node and not a component, because some
        /// callers still need its image to change the sprite or colour. A null sprite means the
        /// default button picture.
        /// </summary>
        GameObject Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Action onClick)
        {
            var b = Node(name, parent);
            Rect(b, anchor, position, size);
            b.With<UIImage>(i => i.sprite = sprite ?? Sprites.Button);
            var hub = b.With<PointerEventHub>(h => h.focusable = true);
            b.With<SimpleUIButtonMotion>(m => { m.pressDownSFX = s.buttonDown; m.pressUpSFX = s.buttonUp; });
            hub.AddClick(onClick);
            return b;
        }
    }
}
