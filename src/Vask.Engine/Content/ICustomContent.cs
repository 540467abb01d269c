using System.Text.Json;

namespace Vask.Engine.Content;

/// <summary>An asset that reads its own JSON instead of having its fields filled in.</summary>
public interface ICustomContent
{
    void Read(ContentReader reader, JsonElement element, string path);
}
