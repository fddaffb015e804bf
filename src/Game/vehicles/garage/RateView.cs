/*
 * Drives a rating popup whose whole state is one star count, starScore, mirrored by two parallel
 * rows of grey and gold images. Open resets the count and fades the popup in, SelectStar changes
 * it, and Submit acts on it before handing over to Close. The fields are filled from outside
 * before Open is called. Missing images, canvas group or user data are tolerated, and the tweens
 * ignore the time scale, so they run while the game is paused.
 */
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Platform;
using Splinerush.Game.Session;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>
/// The rating popup: one to five stars; four or five open the game's store listing and end the prompt for
/// good. Fewer stars, or closing, leave it to come back at the next rating level.
/// </summary>
public class RateView : Component
{
    public const string StoreAddressSetting = "store.listing_url";
    public const string DefaultStoreAddress = "https://store.example.com/apps/splinerush";

    public CanvasGroup canvasGroup;
    public RectTransform main;
    public Action CloseAction;
    public Image[] imagesStarGray = Array.Empty<Image>();
    public Image[] imagesStarGold = Array.Empty<Image>();
    int starScore;
    RectTransformSnapPoint snapPointMain;

    public int StarScore => starScore;

    static RateView() => Settings.Default(StoreAddressSetting, DefaultStoreAddress);

    protected internal override void Awake() => Make();

    /// <summary>
    /// Runs from both Awake and Open, so the snap point exists whichever comes first; the null
    /// check keeps the one already made.
    /// </summary>
    void Make()
    {
        if (snapPointMain == null && main != null) snapPointMain = new RectTransformSnapPoint(main, 0f, 300f);
    }

    public void Open()
    {
        Make();
        starScore = 5;
        UpdateStars();
        gameObject.SetActive(true);
        if (canvasGroup != null)
        {
            // Stops a fade-out left by Close, which would otherwise keep lowering the alpha of the
            // reopened popup.
            canvasGroup.KillTweens();
            canvasGroup.alpha = 0f;
            canvasGroup.TweenAlpha(1f, 0.5f).SetIgnoreTimeScale();
        }
        snapPointMain?.MoveToInitializedPosition(0.4f, true).SetEase(Ease.OutQuad).SetIgnoreTimeScale();
    }

    public void UpdateStars()
    {
        for (int i = 0; i < 5; i++)
        {
            // With a score of 3, gold images 0 to 2 and grey images 3 and 4 are active.
            if (i < imagesStarGray.Length) imagesStarGray[i]?.gameObject.SetActive(i >= starScore);
            if (i < imagesStarGold.Length) imagesStarGold[i]?.gameObject.SetActive(i < starScore);
        }
    }

    /// <summary>Star button n is bound with n, 1 to 5.</summary>
    public void SelectStar(int index)
    {
        starScore = index;
        UpdateStars();
    }

    public void Submit()
    {
        if (starScore >= 4 && UserData.current != null)
        {
            UserData.current.rated = true;
            UrlOpener.Open(Settings.Get(StoreAddressSetting, DefaultStoreAddress));
        }
        Close();
    }

    public void Close()
    {
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.TweenAlpha(0f, 0.4f).SetIgnoreTimeScale().OnComplete(() => gameObject.SetActive(false));
        }
        else gameObject.SetActive(false);
        // Runs at once, while the 0.4 second fade is still playing.
        CloseAction?.Invoke();
    }
}
