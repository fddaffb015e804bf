/*
 * Shows the current ToastMessage over the other screens: Create builds one hidden pill on its own
 * persistent canvas, and Update polls the message each frame to show, fill, fade or hide it.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>Draws <see cref="ToastMessage"/>: a dark pill near the bottom of the screen that fades out.</summary>
public sealed class ToastView : Component
{
    SceneObject pill;
    Text label;
    CanvasGroup group;

    public static ToastView Create()
    {
        var canvas = Ui.Canvas("ToastCanvas", sortOrder: 1100);
        SceneObject.DontDestroyOnLoad(canvas.gameObject);
        var view = canvas.gameObject.AddComponent<ToastView>();
        var rt = Ui.At("Toast", canvas, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(860, 130));
        view.pill = rt.gameObject;
        view.group = rt.gameObject.AddComponent<CanvasGroup>();
        view.group.blocksRaycasts = false;
        Ui.Image(rt, Icons.RoundedPanel(32), new Color(0.05f, 0.05f, 0.08f, 0.85f));
        view.label = Ui.Text(Ui.Stretch("Text", rt, 20f), "", 48f);
        // Only the pill is switched off. The view sits on the canvas object, which stays active
        // and goes on polling.
        view.pill.SetActive(false);
        return view;
    }

    protected internal override void Update()
    {
        string msg = ToastMessage.Current;
        if (msg == null) { if (pill.ActiveSelf) pill.SetActive(false); return; }
        if (!pill.ActiveSelf) pill.SetActive(true);
        label.text = msg;
        float left = ToastMessage.SecondsLeft;
        // Full opacity until the last 0.3 seconds, then a linear fade: 0.15 s left gives 0.5.
        group.alpha = Math.Clamp(left / 0.3f, 0f, 1f);
    }
}
