using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Platform;

/// <summary>
/// The window's rewarded "video": a full-screen panel with the network's name, a countdown, a progress bar
/// and a close button. Closing before the end earns nothing. Counts real time, so a paused game still plays it.
/// </summary>
public sealed class AdVideoPanel : Component, IAdPresenter
{
    SceneObject panel;
    Text countdown, title;
    Image bar;
    Action<bool> pending;
    float length, left;

    /// <summary>Build the panel on its own top-most canvas and make it the ads' presenter.</summary>
    public static AdVideoPanel Create()
    {
        var canvas = Ui.Canvas("AdVideoCanvas", sortOrder: 1000);
        SceneObject.DontDestroyOnLoad(canvas.gameObject);
        var view = canvas.gameObject.AddComponent<AdVideoPanel>();
        view.Build(canvas);
        AdPresenter.Current = view;
        return view;
    }

    void Build(Canvas canvas)
    {
        var root = Ui.Stretch("Video", canvas);
        panel = root.gameObject;
        Ui.Backdrop("Shade", root, new Color(0.02f, 0.02f, 0.05f, 0.97f));

        var play = Ui.At("Play", root, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(360, 360));
        Ui.Image(play, Icons.Get(IconKind.PlayVideo, 256), Color.white);

        title = Ui.Text(Ui.At("Title", root, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(960, 120)), "", 64f);
        countdown = Ui.Text(Ui.At("Countdown", root, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(600, 160)), "", 120f);

        var track = Ui.At("Track", root, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 36));
        Ui.Image(track, Icons.RoundedPanel(16), new Color(1, 1, 1, 0.2f));
        var fill = Ui.Stretch("Fill", track);
        bar = Ui.Image(fill, Icons.RoundedPanel(16), Icons.Orange, ImageType.Filled);
        bar.fillMethod = FillMethod.Horizontal;

        var close = Ui.At("Close", root, new Vector2(0.9f, 0.95f), Vector2.Zero, new Vector2(140, 140));
        Ui.Image(close, Icons.Disc(128), new Color(1, 1, 1, 0.25f)).raycastTarget = true;
        Ui.Text(Ui.Stretch("X", close), "X", 72f);
        Ui.Button(close, CloseEarly);

        panel.SetActive(false);
    }

    public void Present(string network, float seconds, Action<bool> done)
        => MainThread.Post(() => Show(network, seconds, done));

    void Show(string network, float seconds, Action<bool> done)
    {
        pending?.Invoke(false);
        pending = done;
        length = Math.Max(0.01f, seconds);
        left = seconds;
        title.SetKey(StringKey.RewardedVideo, network);
        panel.SetActive(true);
        Refresh();
    }

    protected internal override void Update()
    {
        if (pending == null) return;
        left -= Time.unscaledDeltaTime;
        Refresh();
        if (left <= 0f) Finish(true);
    }

    void Refresh()
    {
        if (left > 0f) countdown.text = ((int)MathF.Ceiling(left)).ToString(); else countdown.SetKey(StringKey.RewardEarned);
        bar.fillAmount = 1f - Math.Clamp(left / length, 0f, 1f);
    }

    void Finish(bool watched)
    {
        var done = pending;
        pending = null;
        panel.SetActive(false);
        done?.Invoke(watched);
    }

    public bool IsShowing => pending != null;
    /// <summary>The close button, for tests and the back key.</summary>
    public void CloseEarly()
    {
        if (pending == null) return;
        // The offer stays open; say why nothing was given.
        ToastMessage.Show(Strings.Get(StringKey.WatchToTheEnd));
        Finish(false);
    }
}
