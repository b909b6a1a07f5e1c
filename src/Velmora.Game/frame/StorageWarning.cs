
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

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
