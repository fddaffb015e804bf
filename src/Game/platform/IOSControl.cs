using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Platform;

/// <summary>
/// The short on-screen notification: one line near the top that shows for a second. One lives in the game and
/// survives scene loads; a second one removes itself.
/// </summary>
public class IOSControl : Component
{
    public static IOSControl instance { get; set; }
    public Text textNoti;
    public const float ShowSeconds = 1f;
    float hideAt = -1f;

    protected internal override void Awake()
    {
        if (instance != null && instance.Alive() && instance != this) { Destroy(this); return; }
        instance = this;
        SceneObject.DontDestroyOnLoad(gameObject);
    }

    public void ShowMessage(string msg)
    {
        if (textNoti == null) return;
        textNoti.gameObject.SetActive(true);
        textNoti.text = msg;
        hideAt = Time.unscaledTime + ShowSeconds;
    }

    protected internal override void Update()
    {
        if (hideAt < 0f || Time.unscaledTime < hideAt) return;
        hideAt = -1f;
        textNoti?.gameObject.SetActive(false);
    }

    /// <summary>The notification line over every screen, hidden until a message comes.</summary>
    public static IOSControl Create()
    {
        var canvas = Ui.Canvas("NotificationCanvas", sortOrder: 1090);
        var control = canvas.gameObject.AddComponent<IOSControl>();
        if (instance != control) { Destroy(canvas.gameObject); return instance; }
        control.textNoti = Ui.Text(Ui.At("textNoti", canvas, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(980, 100)), "", 48f);
        control.textNoti.gameObject.SetActive(false);
        return control;
    }
}
