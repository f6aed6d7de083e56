/*
 * Adds the menu's choice between a saved game and a new one: a button for a new game, and a card
 * that asks before the save is dropped. RecordsMenu builds both switched off and hands them, with
 * the start prompt's text, to a component on a node of its own, while the presses go straight to
 * gc. It needs canvas, gc and the prompt's UIText to exist already.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.SceneKit;

namespace Zanbrook.Game;

public static partial class GameScene
{
    public static class RecordSprites
    {
        public static readonly Sprite NewGame = new("new_game"), DropSave = new("drop_save"), KeepSave = new("keep_save"),
            Statistics = new("statistics"), HowToPlay = new("how_to_play"), Bar = new("bar");
    }

    sealed partial class Builder
    {
        /// <summary>The menu's saved-game choice, and the record panels reached from the menu.</summary>
        void RecordsMenu(GameObject menu, GameObject start)
        {
            var newGame = Button(menu.transform, "NewGameButton", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(250, 70),
                RecordSprites.NewGame, gc.OnNewGame);
            newGame.SetActive(false);

            var drop = Panel("DropSavePanel", new Vector2(460, 330));
            var dropCard = CardOf(drop);
            Label(dropCard, "Title", new Vector2(0, 105), new Vector2(420, 50), "Start a new game?", 34, true);
            Label(dropCard, "Text", new Vector2(0, 45), new Vector2(420, 40), "The saved game will be lost.", 24, false, 0.8f);
            // Counted from the centre of a card 330 high, this button spans -78 to -2 and the next
            // -160 to -90: 12 between them, 5 left above the card's edge.
            Button(dropCard, "DropSaveButton", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(300, 76), RecordSprites.DropSave, gc.OnDropSaveAndStart);
            Button(dropCard, "KeepSaveButton", new Vector2(0.5f, 0.5f), new Vector2(0, -125), new Vector2(300, 70), RecordSprites.KeepSave, gc.OnKeepSave);
            drop.SetActive(false);

            Node("RecordsMenu", canvas).With<RecordsMenu>(m =>
            {
                m.startPrompt = start.GetComponent<UIText>();
                m.newGameButton = newGame;
                m.dropSavePanel = drop;
            });
        }
    }
}
