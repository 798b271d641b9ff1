namespace Terraceworks.Platform.Services;

public enum ConsentStatus
{
    /// <summary>Not asked yet, nothing known.</summary>
    Unknown = 0,
    /// <summary>The player has to be asked before ads may be requested.</summary>
    Required = 1,
    /// <summary>No question needs to be asked where the player is.</summary>
    NotRequired = 2,
    /// <summary>The player has answered.</summary>
    Obtained = 3,
}
