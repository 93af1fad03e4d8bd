/*
 * Declares log messages whose bodies the logging source generator writes; nothing is escaped here,
 * so callers escape outside text first, as Failures does.
 */
namespace Quarterturn.Server.Web;

/// <summary>The server's lines about its store, each one line with its outside text escaped.</summary>
public static partial class StoreLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "health check failed: {Detail}")]
    public static partial void Unhealthy(ILogger logger, string detail);

    /// <summary>
    /// Failures also sends IOException and TimeoutException here, not just DbException.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Method} {Path}: database error, answered 503: {Detail}")]
    public static partial void StoreFailed(ILogger logger, string method, string path, string detail);

    /// <summary>
    /// Failures passes the exception's type name as kind, unescaped.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path}: failed, answered 500: {Kind}: {Detail}")]
    public static partial void Failed(ILogger logger, string method, string path, string kind, string detail);
}
