using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>
/// A screen for an error that stops the game from going on: what failed, the file, the JSON path
/// and the problem of a content error, where the log is, and one button. It is built in code
/// with built-in English text and the backend's own font, so it shows even when the broken file
/// is the language table, a screen template or the font. It covers and blocks everything below.
/// </summary>
public sealed class ErrorScreen : SceneComponent
{
    /// <summary>Above every authored canvas.</summary>
    public const int SortOrder = 30000;

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.09f, 0.97f);
    private static readonly Color PanelColor = new(0.12f, 0.14f, 0.19f);
    private static readonly Color TitleColor = new(1f, 0.62f, 0.5f);
    private static readonly Color TextColor = new(0.92f, 0.93f, 0.95f);
    private static readonly Color QuietColor = new(0.62f, 0.66f, 0.72f);
    private static readonly Color ButtonColor = new(0.25f, 0.32f, 0.45f);

    private Action _onButton = static () => { };

    /// <summary>What went wrong.</summary>
    public Exception Error { get; private set; } = null!;

    /// <summary>The heading shown.</summary>
    public string Title { get; private set; } = "";

    /// <summary>The body text shown (what failed, file, path, problem).</summary>
    public string Details { get; private set; } = "";

    public string ButtonText { get; private set; } = "";

    /// <summary>The screen's one button.</summary>
    public Button Button { get; private set; } = null!;

    /// <summary>
    /// Shows <paramref name="error"/> over everything under <paramref name="title"/>; the button
    /// reads <paramref name="buttonText"/> and calls <paramref name="onButton"/> (quit, or close
    /// the screen to go back).
    /// </summary>
    public static ErrorScreen Show(Scene scene, string title, Exception error, string buttonText, Action onButton)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(onButton);
        var root = scene.CreateObject("ErrorScreen");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var screen = root.AddComponent<ErrorScreen>();
        screen.Title = title;
        screen.Error = error;
        screen.Details = Describe(error);
        screen.ButtonText = buttonText;
        screen._onButton = onButton;
        screen.Build();
        return screen;
    }

    /// <summary>The words for an error: file, path and problem for content, type and message otherwise.</summary>
    public static string Describe(Exception error)
    {
        var content = error as AssetException ?? error.InnerException as AssetException;
        var lines = content is not null
            ? $"A content file is broken.\n\nFile:  {content.File}\nWhere:  {content.JsonPath}\nProblem:  {content.Problem}"
            : $"{error.GetType().Name}: {error.Message}";
        var log = Log.FilePath is { } path ? $"\n\nThe log has the details: {path}" : "";
        return lines + log;
    }

    /// <summary>Presses the button, as a click would.</summary>
    public void Press() => Button.Click();

    /// <summary>Removes the screen (for a button that goes back).</summary>
    public void Close() => SceneObject.Scene.Destroy(SceneObject);

    protected override void Start()
    {
        // The pointer may be held by a world's camera; this screen needs it.
        var context = SceneObject.Scene.Context;
        var input = InputSystem.Of(context);
        input.PointerLocked = false;
        input.PointerVisible = true;
        UISystem.Of(context).Navigation.Select(Button);
    }

    private void Build()
    {
        var node = SceneObject.Node;
        var backdrop = Box(node, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Backdrop);
        var panel = Box(backdrop.Node, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1500f, 800f), PanelColor);

        var title = Text(panel.Node, "Title", Title, 56f, TitleColor, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-120f, 120f));
        title.Bold = true;
        title.Alignment = TextAlignment.MiddleCenter;

        var body = Text(panel.Node, "Details", Details, 32f, TextColor, Vector2.Zero, Vector2.One, new Vector2(0f, 10f), new Vector2(-140f, -380f));
        body.ShrinkToFit = true;
        body.MinFontSize = 16f;
        body.Alignment = TextAlignment.UpperLeft;

        var buttonBox = Box(panel.Node, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(520f, 100f), ButtonColor);
        Button = buttonBox.AddComponent<Button>();
        Button.OnClick.AddListener(() => _onButton());
        var label = Text(buttonBox.Node, "Label", ButtonText, 38f, TextColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.Alignment = TextAlignment.MiddleCenter;

        var hint = Text(panel.Node, "Hint", "Return or a click on the button", 24f, QuietColor, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 40f), new Vector2(-120f, 30f));
        hint.Alignment = TextAlignment.MiddleCenter;
    }

    private static SceneObject Box(SceneNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    private static Label Text(SceneNode parent, string name, string text, float size, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        var label = obj.AddComponent<Label>();
        label.RichText = false;
        label.Font = Label.BuiltInFont;
        label.FontSize = size;
        label.Color = color;
        label.Wrap = true;
        label.Text = text;
        return label;
    }
}
