using Corvaine.Client.Localisation;
using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Connection;

/// <summary>What a client loads from the content folder before it starts: the content set, the term table and its tuned game manager.</summary>
/// <param name="content">The shared content set.</param>
/// <param name="terms">The localisation term table.</param>
/// <param name="gameManager">The client's game manager: the shipped tuning with the deployment's overrides, on the client's clock.</param>
public sealed record ClientAssets(ContentSet content, TermTable terms, GameManager gameManager)
{
    /// <summary>Loads the assets from <paramref name="contentFolder"/>, applying the configuration's tuning overrides.</summary>
    /// <exception cref="ContentLoadException">A content, tuning or term file is malformed.</exception>
    public static ClientAssets Load(string contentFolder, IConfiguration? configuration, TimeProvider time, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        var content = ContentLoader.Load(contentFolder, loggerFactory.CreateLogger("Corvaine.Content"));
        var terms = TermTableLoader.Load(contentFolder);
        var gameManager = new GameManager(time, runsServer: false);
        TuningLoader.Apply(gameManager, contentFolder, configuration);
        return new ClientAssets(content, terms, gameManager);
    }
}
