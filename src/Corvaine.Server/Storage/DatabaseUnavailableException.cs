using System.Data.Common;

namespace Corvaine.GameServer.Storage;

/// <summary>A read or job refused at once because the database cannot take statements now (its commits are failing, or it is busy past the wait).</summary>
public sealed class DatabaseUnavailableException : DbException
{
    /// <summary>Creates the exception with its reason.</summary>
    public DatabaseUnavailableException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with the default reason.</summary>
    public DatabaseUnavailableException()
        : base("The database is not available.")
    {
    }

    /// <summary>Creates the exception with its reason and cause.</summary>
    public DatabaseUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
