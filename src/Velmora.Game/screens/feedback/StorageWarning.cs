using Velmora.Engine.Core;
using Velmora.Game.Host;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// Tells the player once when the save cannot be written for want of space, and again only after writes
/// have succeeded and failed anew; play goes on, and the store writes everything once space is back.
/// </summary>
public sealed class StorageWarning : Component
{
    public const string TEXT = "存储空间不足，进度可能无法保存";

    private bool mShown;

    protected override void Update(float deltaTime)
    {
        var failures = World.Prefs.WriteFailures;
        if (!failures.Failing) mShown = false;
        else if (failures.DiskFull && !mShown)
        {
            mShown = true;
            AndroidM.Instance.showToast(TEXT);
        }
    }
}
