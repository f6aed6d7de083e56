/*
 * Quality levels the settings hold and the window requests.
 */
namespace Zanbrook.Game.Window;

/// <summary>
/// COUNT numbers the levels, so it stays last.
/// </summary>
public enum Quality { LOW = 0, MEDIUM = 1, HIGH = 2, COUNT = 3 }
