/*
 * Answers the game's plug-in calls on a desktop by routing them on class and method name.
 * Notification calls and object handles go to DesktopNotifications; sharing, permission requests
 * and sign-out are handled here, ahead of the inner plug-in's own cases for the same names; the
 * rest falls through to the inner plug-in, which throws for names it does not know. Sharing copies
 * the file into the pictures folder and reports the outcome as a toast.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reactive.Concurrency;
using System.Reflection;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// The whole desktop plug-in: notifications, sharing into the pictures folder, sign-out and permission answers
/// here, everything else in <see cref="DesktopNativePlugin"/>.
/// </summary>
public sealed class DesktopPlatformPlugin : INativePlugin
{
    /// <summary>The scene object that hears the permission answers, when the scene has one.</summary>
    public const string PermissionReceiver = "HF_CallbackTest";

    public readonly DesktopNativePlugin inner;
    public readonly DesktopNotifications notifications;
    readonly Func<string> _picturesDir;

    public DesktopPlatformPlugin(DesktopNativePlugin inner, DesktopNotifications notifications = null, Func<string> picturesDir = null)
    {
        this.inner = inner;
        // The connect function is just stored here; the bus is not contacted until the first
        // notification fires.
        this.notifications = notifications ?? new DesktopNotifications(() => DbusNotificationSink.ConnectAsync(), inner.overlay.ShowToast);
        _picturesDir = picturesDir ?? PicturesDir;
    }

    public object CallStatic(string className, string methodName, object[] args)
    {
        // The notification code reads the array's length and entries without a null check, so a
        // missing array becomes an empty one.
        args ??= Array.Empty<object>();
        if (className == HF_LocalNotificationController.fullClassName) return notifications.CallStatic(methodName, args);
        if (className == HF_APIController.GeneralClassName)
        {
            switch (methodName)
            {
                case "HF_NativeShare": Share(args.Length > 0 ? args[0] as string : null); return null;
                case "HF_RequestPermission":
                    // A desktop grants what a phone would ask for; the answer comes back as the phone's would, a frame later.
                    string permission = args.Length > 0 ? args[0] as string : "";
                    // Posted instead of called directly, so the request returns to its caller
                    // before the answer arrives.
                    MainThreadScheduler.Instance.Schedule(() => Answer("OnAllow", permission));
                    return null;
            }
        }
        if (className == HF_APIController.GameServiceClassName && methodName == "SignOut")
        {
            inner.service.SignOut();
            inner.overlay.ShowToast("Signed out");
            return null;
        }
        return inner.CallStatic(className, methodName, args);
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
            inner.overlay.ShowToast("Nothing to save: only pictures can be shared here.");
            return;
        }
        // A missing source file is an IOException too and ends in the same toast; other kinds of
        // exception go on to the caller.
        try
        {
            var target = SaveToPictures(mediaPath, _picturesDir(), DateTime.Now);
            Log.Info("Shared picture saved to " + target);
            inner.overlay.ShowToast("Saved to " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {mediaPath} to the pictures folder: {e.Message}");
            inner.overlay.ShowToast("Could not save the picture.");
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
