/*
 * Holds login data, which LoginFailure.Read refuses if token is empty or user null.
 */
namespace Velmora.Game.Net;

public class LoginResponse
{
    public string token = "";
    public UserInfo user = new();
}
