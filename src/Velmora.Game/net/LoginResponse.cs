/*
 * Holds a login's token and user record, both non-null from construction.
 */
namespace Velmora.Game;

public class LoginResponse
{
    public string token = "";
    public UserInfo user = new();
}
