#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>
/// Writes the saved game off the frame: one background thread takes the newest save handed to it and writes it
/// atomically (temporary file, flushed to disk, renamed); a save handed over while another waits replaces it.
/// Removing the save goes through the same line, so that an ended game's save never comes back after it.
/// </summary>
public static class SaveWriter
{
    static readonly object Gate = new();
    // The one job waiting: a path and its bytes, or null bytes to remove the file.
    static string? _path;
    static byte[]? _bytes;
    // The flow that handed the job over: its game's log and record folder are the ones the write reports to.
    static ExecutionContext? _from;
    static bool _waiting, _busy, _hooked;
    static Thread? _thread;

    /// <summary>Saves handed over and replaced by a newer one before they were written.</summary>
    public static int Dropped { get; private set; }

    public static void Write(string path, byte[] bytes) => Hand(path, bytes);

    public static void Delete(string path) => Hand(path, null);

    static void Hand(string path, byte[]? bytes)
    {
        lock (Gate)
        {
            // Another file's job waits its turn: only saves of one file replace each other.
            while (_waiting && _path != path) Monitor.Wait(Gate);
            if (_waiting) Dropped++;
            _path = path;
            _bytes = bytes;
            _from = ExecutionContext.Capture();
            _waiting = true;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            if (!_hooked)
            {
                // Quitting waits for the last save; a kill loses at most the one being written.
                _hooked = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every save handed over is on disk (or has failed and been reported).</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            while (_waiting || _busy) Monitor.Wait(Gate);
        }
    }

    static void Run()
    {
        while (true)
        {
            string path;
            byte[]? bytes;
            ExecutionContext? from;
            lock (Gate)
            {
                while (!_waiting) Monitor.Wait(Gate);
                path = _path!;
                bytes = _bytes;
                from = _from;
                _waiting = false;
                _path = null;
                _bytes = null;
                _from = null;
                _busy = true;
                Monitor.PulseAll(Gate);
            }
            try
            {
                if (from != null) ExecutionContext.Run(from, _ => WriteOrDelete(path, bytes), null);
                else WriteOrDelete(path, bytes);
            }
            catch (Exception e)
            {
                // A fault here must not end the writer: the game goes on and later saves still land.
                Log.Error($"Could not save {path}: {e.Message}");
            }
            finally
            {
                lock (Gate)
                {
                    _busy = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

    static void WriteOrDelete(string path, byte[]? bytes)
    {
        if (bytes != null) RecordFiles.Write(path, bytes);
        else RecordFiles.Delete(path);
    }

    /// <summary>Lets every save land, as a new process would find them.</summary>
    public static void ResetForTests()
    {
        Flush();
        lock (Gate) Dropped = 0;
    }
}
