/*
 * Carries the place and problem both in the message and as properties, so a handler need not parse
 * text.
 */
namespace Vask.Engine.Content;

/// <summary>Broken content: names the file, the JSON path and the problem.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string jsonPath, string problem)
        : base($"{file}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public AssetException(string file, string jsonPath, string problem, Exception inner)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Problem { get; }
}
