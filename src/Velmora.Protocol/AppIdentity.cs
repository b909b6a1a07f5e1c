namespace Velmora.Protocol;

/// <summary>Who the game is to its server.</summary>
public static class AppIdentity
{
    /// <summary>
    /// The application identifier (the package name) the game sends and the server accepts unless a setting
    /// names another; it is part of every signature, so the two defaults must be this one text.
    /// </summary>
    public const string DefaultApplicationId = "com.velmora.game";
}
