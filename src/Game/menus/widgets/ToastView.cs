using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>
/// Draws <see cref="ToastMessage"/>: a dark pill that fades out, near the bottom of the screen unless a button lies
/// there — then at the first of a few other heights that covers none, so a toast never hides what it talks about.
/// </summary>
public sealed class ToastView : Component
{
    SceneObject pill;
    RectTransform pillRect;
    Text label;
    CanvasGroup group;
    string placedFor;

    /// <summary>Heights (fractions of the canvas, from the bottom) tried in turn for the pill's centre.</summary>
    public static readonly float[] Heights = { 0.16f, 0.84f, 0.5f, 0.3f, 0.7f, 0.06f, 0.94f };

    public static ToastView Create()
    {
        var canvas = Ui.Canvas("ToastCanvas", sortOrder: 1100);
        SceneObject.DontDestroyOnLoad(canvas.gameObject);
        var view = canvas.gameObject.AddComponent<ToastView>();
        var rt = Ui.At("Toast", canvas, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(860, PillHeight));
        view.pill = rt.gameObject;
        view.pillRect = rt;
        view.group = rt.gameObject.AddComponent<CanvasGroup>();
        view.group.blocksRaycasts = false;
        Ui.Image(rt, Icons.RoundedPanel(32), new Color(0.05f, 0.05f, 0.08f, 0.85f));
        view.label = Ui.Text(Ui.Stretch("Text", rt, TextInset), "", 48f);
        view.pill.SetActive(false);
        return view;
    }

    protected internal override void Update()
    {
        string msg = ToastMessage.Current;
        if (msg == null) { if (pill.ActiveSelf) pill.SetActive(false); placedFor = null; return; }
        if (!pill.ActiveSelf) pill.SetActive(true);
        label.text = msg;
        if (!ReferenceEquals(placedFor, msg)) { placedFor = msg; FitHeight(); Place(); }
        float left = ToastMessage.SecondsLeft;
        group.alpha = Math.Clamp(left / 0.3f, 0f, 1f);
    }

    public const float PillHeight = 130f, TextInset = 20f;

    /// <summary>The pill grows to hold every line of a long message (a storage notice takes three).</summary>
    void FitHeight()
    {
        float width = pillRect.sizeDelta.X - 2f * TextInset;
        var layout = new TextLayout();
        layout.Build(label.text, new Vector2(width, 10000f), label.fontSize, label.alignment, true, false, label.fontSize, label.lineSpacing, label.tabularDigits, FontMetrics.Current);
        float needed = layout.lines.Count * layout.lineHeight + 2f * TextInset + 16f;
        pillRect.sizeDelta = new Vector2(pillRect.sizeDelta.X, MathF.Max(PillHeight, needed));
    }

    /// <summary>The first height of <see cref="Heights"/> at which the pill covers no button a tap could reach.</summary>
    void Place()
    {
        var buttons = MenuFocus.Current?.Reachable();
        foreach (float h in Heights)
        {
            pillRect.anchorMin = pillRect.anchorMax = new Vector2(0.5f, h);
            if (buttons == null || !CoversAny(pillRect.ScreenRect, buttons)) return;
        }
        pillRect.anchorMin = pillRect.anchorMax = new Vector2(0.5f, Heights[0]);
    }

    static bool CoversAny(Rect pill, List<Selectable> buttons)
    {
        foreach (var b in buttons)
            if (pill.Overlaps(b.GetComponent<RectTransform>().ScreenRect)) return true;
        return false;
    }
}
