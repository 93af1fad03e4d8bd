using System.Data.Common;

namespace Quarterturn.Server.Storage;

/// <summary>
/// The store cannot be used as it stands (its file gone from under it, for one); handled wherever a
/// database error is: a 503 on a request, one line from a command.
/// </summary>
public sealed class StoreFault(string message) : DbException(message);
