namespace Dororazovureda.Utils;

/// <summary>State of one step of the backend session; a status never set holds 0.</summary>
public enum ServerAPIStatus
{
    Pending = 1,
    InProgress = 2,
    NotAvailable = 3,
    Completed = 4,
    Failed = 5,
}
