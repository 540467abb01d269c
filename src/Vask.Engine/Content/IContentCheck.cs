namespace Vask.Engine.Content;

/// <summary>
/// A record that checks itself as soon as its fields are read, so data the rules cannot use is
/// refused where it is loaded rather than when it is first used. Problems are thrown as
/// <c>reader.Error(path + ".Field", ...)</c>.
/// </summary>
public interface IContentCheck
{
    void Check(ContentReader reader, string path);
}
