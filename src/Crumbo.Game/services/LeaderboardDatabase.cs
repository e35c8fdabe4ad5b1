using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Game.Services;

/// <summary>The game's leaderboard database: the REST client at the configured address, and what to tell a player when it does not answer.</summary>
public static class LeaderboardDatabase
{
    /// <summary>The table of player records.</summary>
    public const string Table = "users";

    /// <summary>The command that starts the leaderboard server on this machine.</summary>
    public const string StartCommand = "dotnet run --project src/Crumbo.Leaderboard";

    /// <summary>The client for <paramref name="settings"/>, keeping its cache and unsent writes in <paramref name="dataDirectory"/>.</summary>
    public static RestDatabase Create(Engine engine, GameSettings settings, IPreferences preferences, string? dataDirectory)
    {
        var db = new RestDatabase(engine, new RestDatabaseOptions
        {
            AccessToken = settings.DatabaseToken.Length > 0 ? settings.DatabaseToken : null,
            Preferences = preferences,
            StateDirectory = dataDirectory,
        });
        db.SetAddress(settings.DatabaseUrl);
        return db;
    }

    /// <summary>
    /// The one line the unable-to-connect pop-up adds for <paramref name="error"/>: how to start the
    /// server when the address is this machine and nothing answers, otherwise where the address is set.
    /// </summary>
    public static string HelpFor(DatabaseError? error, string address)
    {
        var local = Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
        return error?.Kind switch
        {
            DatabaseErrorKind.Unreachable or DatabaseErrorKind.TimedOut or DatabaseErrorKind.Disconnected when local =>
                $"Start the leaderboard server: {StartCommand}",
            DatabaseErrorKind.BadAddress =>
                "Set the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.",
            DatabaseErrorKind.Refused =>
                "The leaderboard refused the request; check the address and the access token (databaseToken).",
            _ => "Check the network, or the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.",
        };
    }
}
