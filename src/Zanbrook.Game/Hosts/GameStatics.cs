#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Hosts;

/// <summary>Forgets every class-level instance the game keeps, as a new process would start.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        EngineHost.ResetAll();
        GameController.instance = null;
        GameController.LastScore = 0;
        GameController.GameSeed = 0;
        Prefs.Current = null;
        GameController.ResetForTests();
        AudioManager.ResetForTests();
        FloatingTextMeshManager.ResetForTests();
        SettingManager.ResetForTests();
        PerlinShaker.ResetForTests();
        DistortionManager.ResetForTests();
        CrossBombWavePool.ResetForTests();
        CubeObjectPool.ResetForTests();
        RoutineHost.ResetForTests();
        TimeStampHelper.ResetForTests();
        SaveWriter.ResetForTests();
        Captions.ResetForTests();
        KeyMap.ResetForTests();
        RecordFiles.Folder = null;
        UrlOpener.LastAnswer = null;
        RecordFiles.ResetStatics();
        Clipboard.Reset();
    }
}
