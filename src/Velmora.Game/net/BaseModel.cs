namespace Velmora.Game.Net;

/// <summary>The server's answer envelope: <see cref="code"/> 200 means success, anything else (0 when missing) an error.</summary>
public class BaseModel<T>
{
    public string msg = "";
    public int code;
    public T? data;
}
