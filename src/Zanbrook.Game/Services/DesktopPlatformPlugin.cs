using System.Diagnostics;
using System.Globalization;
using System.Reactive.Concurrency;
using System.Reflection;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// The plug-in as a desktop provides it, one answer for each call whichever host runs the game: dialogs, toast and
/// snack bar drawn in the window, no vibration, every permission granted, sharing into the pictures folder, the game
/// service kept locally, and notifications through the desktop's notification service. A host only chooses where
/// things go (<see cref="ForWindow"/>, <see cref="ForReplay"/>, <see cref="ForHeadless"/>).
/// </summary>
public sealed class DesktopPlatformPlugin : INativePlugin
{
    /// <summary>The scene object that hears the permission answers, when the scene has one.</summary>
    public const string PermissionReceiver = "HF_CallbackTest";

    public readonly NativeOverlay overlay;
    public readonly LocalGameService service;
    public readonly DesktopNotifications notifications;
    readonly Func<string, bool> _open;
    readonly Func<string> _picturesDir;

    public DesktopPlatformPlugin(NativeOverlay overlay, LocalGameService service, Func<string, bool> open = null,
        DesktopNotifications notifications = null, Func<string> picturesDir = null)
    {
        this.overlay = overlay;
        this.service = service;
        _open = open ?? (url => UrlOpener.Open(url, overlay.PostToast));
        this.notifications = notifications ?? new DesktopNotifications(() => DbusNotificationSink.ConnectAsync(), overlay.ShowToast);
        _picturesDir = picturesDir ?? PicturesDir;
    }

    /// <summary>The game in the window: the game service beside the player's other records.</summary>
    public static DesktopPlatformPlugin ForWindow(NativeOverlay overlay, Func<string, bool> open) =>
        new(overlay, new LocalGameService(AppPaths.DataDir), open);

    /// <summary>A replay in the window: the same answers, with the game service kept in a scratch folder, away from the player's records.</summary>
    public static DesktopPlatformPlugin ForReplay(NativeOverlay overlay, string scratchFolder, Func<string, bool> open) =>
        new(overlay, new LocalGameService(scratchFolder), open);

    /// <summary>
    /// The game without a window: the same answers, kept in memory; addresses are checked and never opened, there is no
    /// notification service (due ones show as toasts), and shared pictures go to the profile's pictures folder, or
    /// without a profile to one in the temporary folder, never the player's own.
    /// </summary>
    public static DesktopPlatformPlugin ForHeadless()
    {
        var overlay = new NativeOverlay();
        return new DesktopPlatformPlugin(overlay, new LocalGameService(null), url => UrlOpener.Check(url, overlay.PostToast),
            new DesktopNotifications(() => Task.FromException<INotificationSink>(new InvalidOperationException("no notification service without a window")), overlay.ShowToast),
            () => AppPaths.ProfileDir != null ? PicturesDir() : Path.Combine(Path.GetTempPath(), "zanbrook-headless-" + Environment.ProcessId, "pictures"));
    }

    static string S(object[] a, int i) => a != null && i < a.Length ? a[i] as string ?? Convert.ToString(a[i], CultureInfo.InvariantCulture) ?? "" : "";
    static int I(object[] a, int i) => a != null && i < a.Length ? Convert.ToInt32(a[i], CultureInfo.InvariantCulture) : 0;

    public object CallStatic(string className, string methodName, object[] args)
    {
        args ??= Array.Empty<object>();
        if (className == HF_LocalNotificationController.fullClassName) return notifications.CallStatic(methodName, args);
        if (className == HF_APIController.GeneralClassName)
        {
            switch (methodName)
            {
                case "HF_ShowToastMessage": overlay.ShowToast(overlay.DesktopWords(S(args, 0))); return null;
                case "HF_ShowRateUsDialog":
                    // As a phone's prompt does: Rate (once the store link is on its way) and Cancel are an answer and
                    // the prompt never comes back; Later leaves it for later.
                    overlay.ShowDialog(new NativeOverlay.Dialog("", S(args, 0), new[]
                    {
                        new NativeOverlay.Button(S(args, 1), GameDataManager.RegistRated),
                        new NativeOverlay.Button(S(args, 2), () => { _open(GameSettings.StoreUrl); GameDataManager.RegistRated(); }),
                        new NativeOverlay.Button(S(args, 3), null),
                    }));
                    return null;
                case "HF_AlertDialog":
                    overlay.ShowDialog(new NativeOverlay.Dialog(S(args, 0), S(args, 1), new[] { new NativeOverlay.Button(S(args, 2), null) }));
                    return null;
                case "HF_ShowSnackBar": overlay.ShowSnackBar(S(args, 0), S(args, 1)); return null;
                case "HF_HasVibration": return false;
                case "HF_Vibration": return null;
                case "HF_RequestPermission":
                    // A desktop grants what a phone would ask for; the answer comes back as the phone's would, a frame later.
                    string permission = args.Length > 0 ? args[0] as string : "";
                    MainThreadScheduler.Instance.Schedule(() => Answer("OnAllow", permission));
                    return null;
                case "HF_PermissionState": return (int)AndroidPermissionState.PERMISSION_GRANTED;
                case "HF_HasPermission": return true;
                case "HF_PermissionNeedShowDialog": return false;
                case "HF_NativeShare": Share(args.Length > 0 ? args[0] as string : null); return null;
            }
        }
        else if (className == HF_APIController.GameServiceClassName)
        {
            switch (methodName)
            {
                case "Init": service.SignIn(); return null;
                case "SignOut":
                    service.SignOut();
                    overlay.ShowToast("Signed out");
                    return null;
                case "UploadNewScore": service.UploadScore(S(args, 0), I(args, 1)); return null;
                case "ShowLeaderboard": overlay.ShowLeaderboard(service.Leaderboard(GameSettings.TopScoreLeaderboardId)); return null;
                case "UnlockAchievement": service.UnlockAchievement(S(args, 0)); return null;
                case "ShowAchievements": overlay.ShowAchievements(service.Achievements); return null;
            }
        }
        throw new MissingMethodException(className, methodName);
    }

    public int NewObject(string className, object[] args) =>
        notifications.MakesObjectsOf(className) ? notifications.NewObject(className) : throw new MissingMethodException(className, "<init>");

    public object CallObject(int handle, string methodName, object[] args) => notifications.CallObject(handle, methodName, args ?? Array.Empty<object>());

    public void ReleaseObject(int handle) => notifications.ReleaseObject(handle);

    static void Answer(string method, string permission)
    {
        GameObject receiver = null;
        foreach (var s in SceneManager.loadedScenes)
            if ((receiver = s.Find(PermissionReceiver)) != null) break;
        // A scene without the receiver is normal, and the answer is then dropped.
        if (receiver == null) return;
        foreach (var c in receiver.GetComponentsInChildren<Component>())
        {
            if (c.gameObject != receiver) continue;
            // Components of the receiver that lack a public method of this name taking one string
            // are skipped.
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(string) }, null);
            m?.Invoke(c, new object[] { permission });
        }
    }

    // Share --------------------------------------------------------------------

    /// <summary>Keeps a copy of the file in the pictures folder and says where it went.</summary>
    void Share(string mediaPath)
    {
        if (string.IsNullOrEmpty(mediaPath))
        {
            overlay.ShowToast("Nothing to save: only pictures can be shared here.");
            return;
        }
        try
        {
            var target = SaveToPictures(mediaPath, _picturesDir(), DateTime.Now);
            Log.Info("Shared picture saved to " + target);
            overlay.ShowToast("Saved to " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {mediaPath} to the pictures folder: {e.Message}");
            overlay.ShowToast("Could not save the picture.");
        }
    }

    /// <summary>Copies the file to PICTURES/Zanbrook/Zanbrook-DATE-TIME.ext, with a number added when that name is taken.</summary>
    public static string SaveToPictures(string source, string picturesDir, DateTime now)
    {
        var folder = Path.Combine(picturesDir, "Zanbrook");
        Directory.CreateDirectory(folder);
        string ext = Path.GetExtension(source);
        // The length includes the dot, so ".jpeg" with 5 is kept, while a longer ending such as
        // ".picture" is replaced in the new name.
        if (string.IsNullOrEmpty(ext) || ext.Length > 6) ext = ".png";
        string stem = "Zanbrook-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // The names tried are stem.png, stem-2.png, stem-3.png and so on. A failed copy moves on
        // to the next while the target exists and n is below 100; at 100, or when the target does
        // not exist, as with a missing source, the exception leaves the method.
        for (int n = 1; ; n++)
        {
            var target = Path.Combine(folder, (n == 1 ? stem : stem + "-" + n) + ext);
            try
            {
                // Refusing to overwrite makes the copy itself the test for a taken name, so two
                // saves within one second get separate files.
                File.Copy(source, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 100) { }
        }
    }

    /// <summary>The user's pictures folder: DIR/pictures under a profile, else xdg-user-dir's answer, else ~/Pictures.</summary>
    public static string PicturesDir()
    {
        if (AppPaths.ProfileDir != null) return Path.Combine(AppPaths.ProfileDir, "pictures");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            // Output can be redirected only when the shell is not used. Where the tool is not
            // installed, starting it throws a Win32Exception, and the fallback below applies.
            var psi = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p != null)
            {
                var line = p.StandardOutput.ReadLine()?.Trim();
                // The exit code may be read only once the process has ended, so the wait comes
                // first. The tool answers with the home folder itself when no pictures folder is
                // configured, so that answer is refused; trimming the slash makes "/home/user/"
                // and "/home/user" compare equal.
                if (p.WaitForExit(2000) && p.ExitCode == 0 && !string.IsNullOrEmpty(line) && Path.IsPathRooted(line)
                    && Path.GetFullPath(line).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
                    return line;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        return Path.Combine(home, "Pictures");
    }
}
