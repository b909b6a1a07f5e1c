namespace Velmora.Protocol;

/// <summary>
/// The answer to every request: <see cref="code"/> 200 means success, anything else (0 when it is missing) an
/// error, and <see cref="data"/> is the answer proper (none on most errors). Read leniently: a member the
/// answer lacks keeps its default.
/// </summary>
public class BaseModel<T>
{
    public int code { get; set; }

    public string msg { get; set; } = "";

    public T? data { get; set; }
}
