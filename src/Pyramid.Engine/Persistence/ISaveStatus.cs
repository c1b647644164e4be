namespace Pyramid.Engine.Persistence;

/// <summary>What a durable store tells about its saves, for the console and the player's notice.</summary>
public interface ISaveStatus
{
    /// <summary>The store's file, so a player can be told where it is.</summary>
    string DatabasePath { get; }

    /// <summary>How many saves or deletes did not reach the disk since start-up.</summary>
    int FailedWrites { get; }

    /// <summary>Why saves do not reach the disk (this run cannot write the file, or the last save failed); null while they do.</summary>
    string? SaveProblem { get; }
}
