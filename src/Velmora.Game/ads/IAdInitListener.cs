namespace Velmora.Game.Ads;

/// <summary>Hears how the network's start went.</summary>
public interface IAdInitListener
{
    void onInitSuccess();
    void onInitFailed(string message);
}
