/*
 * Turns each of the plug-in's three permission answers into one line, the answer's name run
 * straight into the permission string, and hands it to HollowfenAPITest.Write.
 */
using System.Collections;
using Zanbrook.Engine;
using N = Zanbrook.Game.Services.HF_LocalNotificationController;

namespace Zanbrook.Game.Services;

/// <summary>Hears the plug-in's permission answers and writes them down.</summary>
public sealed class HF_CallbackTest : Component
{
    public void OnAllow(string permission) => HollowfenAPITest.Write("OnAllow" + permission);
    public void OnDeny(string permission) => HollowfenAPITest.Write("OnDeny" + permission);
    public void OnDenyAndNeverAskAgain(string permission) => HollowfenAPITest.Write("OnDenyAndNeverAskAgain" + permission);
}
