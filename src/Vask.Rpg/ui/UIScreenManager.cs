using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// Keeps a stack of screen templates and shows a fresh instance of the top one; a loading
/// screen can lie over it. Showing a screen always drops pending input and hides the loading
/// screen.
/// </summary>
[ContentType]
public sealed class UIScreenManager : SceneComponent
{
    /// <summary>Where screen instances are created.</summary>
    public SceneNode ScreenContainer = null!;

    public SceneObject LoadingScreen = null!;

    public Label LoadingScreenText = null!;

    private readonly Stack<Template> openedScreenPrefabs = new();
    private SceneObject? currentScreen;

    public static UIScreenManager I => Logic.UI.UIScreenManager;

    /// <summary>The template on top of the stack; asking with an empty stack is an error.</summary>
    public Template CurrentScreenPrefab => openedScreenPrefabs.Count > 0
        ? openedScreenPrefabs.Peek()
        : throw new InvalidOperationException("No screen is open.");

    /// <summary>The instance of the top template now shown, if any.</summary>
    public SceneObject? CurrentScreen => currentScreen;

    public int OpenedScreenCount => openedScreenPrefabs.Count;

    public bool IsLoadingShown => LoadingScreen.ActiveSelf;

    /// <summary>Replaces the whole stack with <paramref name="screen"/> and shows it.</summary>
    public void Show(Template screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        openedScreenPrefabs.Clear();
        openedScreenPrefabs.Push(screen);
        ShowCurrent();
    }

    /// <summary>Opens <paramref name="screen"/> over the current one.</summary>
    public void ShowNext(Template screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        openedScreenPrefabs.Push(screen);
        ShowCurrent();
    }

    /// <summary>Closes the top screen and shows a fresh instance of the one below, or nothing.</summary>
    public void CloseCurrent()
    {
        if (openedScreenPrefabs.Count == 0)
        {
            throw new InvalidOperationException("No screen is open to close.");
        }

        openedScreenPrefabs.Pop();
        ShowCurrent();
    }

    /// <summary>Destroys the shown screen and empties the stack; nothing is shown afterwards.</summary>
    public void Reset()
    {
        DestroyCurrentScreen();
        openedScreenPrefabs.Clear();
    }

    /// <summary>
    /// Shows the loading screen with <paramref name="text"/> and logs the text at once; the task
    /// completes after one pass of the main loop.
    /// </summary>
    public async Task ShowLoading(string text)
    {
        LoadingScreen.SetActive(true);
        LoadingScreenText.Text = text;
        Log.Info(text);
        await MainLoop.Yield();
    }

    public void HideLoading() => LoadingScreen.SetActive(false);

    private void ShowCurrent()
    {
        Logic.UserInput?.Reset();
        DestroyCurrentScreen();
        if (openedScreenPrefabs.Count == 0)
        {
            return;
        }

        currentScreen = Scene.Active.Instantiate(openedScreenPrefabs.Peek(), ScreenContainer);
        HideLoading();
    }

    private void DestroyCurrentScreen()
    {
        if (currentScreen is null)
        {
            return;
        }

        // At once, so that no two screens are ever alive together.
        SceneObject.Scene.DestroyImmediate(currentScreen);
        currentScreen = null;
    }
}
