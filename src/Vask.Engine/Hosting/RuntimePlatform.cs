/*
 * Lists the values Platform.Current can take; Android and IOS count as mobile.
 */
namespace Vask.Engine.Hosting;

public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
}
