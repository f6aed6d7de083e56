namespace Zanbrook.Game.Window;

/// <summary>Where the main loop stands; tools and tests read it.</summary>
public enum GamePhase { Boot, Menu, Starting, Playing, GameOver, Continue, Ending }
