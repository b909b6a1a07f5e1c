namespace Velmora.Desktop.Hosting;

/// <summary>Told the update time of every headless frame (the autoplay's frame costs).</summary>
public interface IFrameMeter
{
    void Frame(double microseconds);
}
