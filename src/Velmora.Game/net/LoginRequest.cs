/*
 * Holds a login's device id, empty until set, and device number.
 */
namespace Velmora.Game;

public class LoginRequest
{
    public string device_id = "";
    public int device = 1;
}
