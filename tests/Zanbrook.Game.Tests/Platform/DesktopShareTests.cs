/*
 * Checks sharing, permission requests and sign-out through HF_APIController with the desktop
 * plug-in in place. The constructor swaps out PlatformTest's recording plug-in and supplies a
 * notification connection that fails at once, so no bus is needed. Source pictures are written to
 * the profile's cache folder and saved copies are looked for in its pictures folder, so a test
 * leaves nothing outside its own profile.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Platform;

public sealed class DesktopShareTests : PlatformTest
{
    readonly NativeOverlay overlay = new();
    readonly LocalGameService service;

    public DesktopShareTests()
    {
        service = new LocalGameService(Path.Combine(profile, "data"));
        NativePlugin.Current = new DesktopPlatformPlugin(new DesktopNativePlugin(overlay, service, _ => true),
            new DesktopNotifications(() => Task.FromException<INotificationSink>(new IOException("none")), overlay.ShowToast));
    }

    /// <summary>
    /// Writes a real 3 × 3 PNG; the folder is created first because each test starts with a new
    /// profile path.
    /// </summary>
    string Shot(string name = "shot.png")
    {
        var path = Path.Combine(profile, "cache", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, new Texture(3, 3).EncodeToPNG());
        return path;
    }

    [Fact]
    public void Sharing_a_picture_keeps_a_time_stamped_copy_in_the_pictures_folder_and_says_where()
    {
        var src = Shot();
        HF_APIController.Share(src, "test", "test", ShareType.Image);
        HF_APIController.Share(src, "test", "test", ShareType.Image);
        var saved = Directory.GetFiles(Path.Combine(profile, "pictures", "Zanbrook")).Order().ToArray();
        Assert.Equal(2, saved.Length);
        // The suffix is optional because the two shares may fall in the same second or in two, and
        // sorting may put either name first.
        Assert.Matches(@"Zanbrook-\d{8}-\d{6}(-2)?\.png$", saved[0]);
        Assert.Equal(File.ReadAllBytes(src), File.ReadAllBytes(saved[1]));
        Assert.StartsWith("Saved to " + Path.Combine(profile, "pictures", "Zanbrook"), overlay.toast);
    }

    [Fact]
    public void Two_saves_in_one_second_get_two_names()
    {
        var src = Shot();
        // Passing the time in makes the name clash certain; the second save then gets -2 before
        // the extension.
        var now = new DateTime(2026, 12, 24, 21, 0, 0);
        var a = DesktopPlatformPlugin.SaveToPictures(src, Path.Combine(profile, "p"), now);
        var b = DesktopPlatformPlugin.SaveToPictures(src, Path.Combine(profile, "p"), now);
        Assert.EndsWith("Zanbrook-20261224-210000.png", a);
        Assert.EndsWith("Zanbrook-20261224-210000-2.png", b);
    }

    [Fact]
    public void A_missing_file_keeps_the_bridge_error_and_nothing_is_saved()
    {
        var e = Assert.Throws<FileNotFoundException>(() => HF_APIController.Share(Path.Combine(profile, "nope.png"), "s", "m", ShareType.Image));
        Assert.StartsWith("File not found at ", e.Message);
        // The pictures folder must not even be created when the source is missing.
        Assert.False(Directory.Exists(Path.Combine(profile, "pictures")));
    }

    sealed class Receiver : Component
    {
        public readonly List<string> heard = new();
        public void OnAllow(string permission) => heard.Add("OnAllow" + permission);
    }

    [Fact]
    public void A_permission_request_is_granted_and_answered_to_the_receiver_a_frame_later()
    {
        // The answer is delivered by scene object name, so the receiver has to sit on an object
        // with exactly this name.
        var r = new GameObject(DesktopPlatformPlugin.PermissionReceiver).AddComponent<Receiver>();
        HF_APIController.RequestPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
        // Nothing may be heard inside the request call itself; the answer comes with the next
        // frame.
        Assert.Empty(r.heard);
        host.Step();
        Assert.Equal(new[] { "OnAllowandroid.permission.WRITE_EXTERNAL_STORAGE" }, r.heard);
        Assert.True(HF_APIController.CheckPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE));
    }

    [Fact]
    public void Signing_out_leaves_the_service_signed_out()
    {
        HF_APIController.GameServiceInit();
        // Checking the signed-in state first keeps the last assertion from passing on a service
        // that never signed in.
        Assert.True(service.SignedIn);
        HF_APIController.GameServiceSignOut();
        Assert.False(service.SignedIn);
    }
}
