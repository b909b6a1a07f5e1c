/*
 * Carries an ad's type and location, which start as 0 and empty text.
 */
namespace Velmora.Game;

public class AdRequest
{
    public int ad_type;
    public string ad_location = "";
}
