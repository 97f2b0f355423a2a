/*
 * Handles the player's answer to the rating prompt. RateGameManager creates the pop-up hidden and
 * shows it shortly after; OnStart takes the wording from the settings and attaches the taps. A
 * star tap must come first to send a rating, as it enables the send button and decides whether the
 * store page follows. Each of the three answers sets result, hides the pop-up and reports an
 * analytics event, while sending and declining for good also stop later prompts through
 * NeverShowPopup. Hiding leads to the destruction of the layer.
 */
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

namespace Zorv.RateGame.Internal
{
}

namespace Zorv.RateGame
{
    /// <summary>
    /// The stars pop-up: the player picks one to five stars and sends, or postpones, or declines for good. A good
    /// rating leads on to the store's review page.
    /// </summary>
    public partial class StarsPopup : ViewBase
    {
        public TermLabel mainText = null!;
        public TermLabel sendButtonText = null!;
        public TermLabel notNowButtonText = null!;
        public TermLabel neverButtonText = null!;
        public Node starsHolder = null!;
        public Button send = null!;
        public Button notNow = null!;
        public Button never = null!;
        public bool openUrl;
        public PopupOptions result;
        int _starCount;

        public int StarCount => _starCount;

        protected override void OnEnable() => InstantHide();

        protected override void OnStart()
        {
            var s = RateGameManager.Instance.RateGameSettings ?? new RateGameData();
            mainText.Term = s.mainText;
            SetTerm(sendButtonText, send, s.sendButton);
            SetTerm(notNowButtonText, notNow, s.notNowButton);
            SetTerm(neverButtonText, never, s.neverButton);
            // No rating exists until a star is tapped; StarClicked turns this on.
            send.Interactable = false;
            foreach (var star in starsHolder.Children)
            {
                star.Children[0].SetActive(false);
                var button = star.Get<Button>()!;
                var node = star;
                button.onClick += () => StarClicked(node);
            }

            send.onClick += SendButtonClick;
            notNow.onClick += NotNowButton;
            never.onClick += NeverButton;
        }

        static void SetTerm(TermLabel label, Button holder, string term)
        {
            // A button without a term is hidden rather than shown with the layout's wording.
            if (string.IsNullOrEmpty(term)) holder.Node.SetActive(false);
            else label.Term = term;
        }

        /// <summary>Star N (from its name "Star_N_") fills the stars up to it.</summary>
        public void StarClicked(Node star)
        {
            var parts = star.Name.Split('_');
            // "Star_3_" splits into "Star", "3" and an empty part, so n is 3; a name of another
            // shape is ignored.
            if (parts.Length < 3 || !int.TryParse(parts[1], out var n)) return;
            _starCount = n - 1;
            // n counts from 0, so n + 1 is the number of stars: with a minimum of 3, the third
            // star (2 + 1 = 3) leads to the store and the second does not.
            openUrl = n + 1 >= (RateGameManager.Instance.RateGameSettings?.minStarsToSend ?? 3);
            for (var i = 0; i < starsHolder.Children.Count; i++) starsHolder.Children[i].Children[0].SetActive(i <= n);
            send.Interactable = true;
        }

        public void SendButtonClick()
        {
            result = PopupOptions.Rated;
            Hide();
            RateGameManager.Instance.NeverShowPopup();
            if (openUrl)
            {
                // ShowNativeRatePopup throws on a Google Play build with no review flow; opening
                // the market page takes its place, and the success event below is still sent.
                try
                {
                    RateGameManager.Instance.ShowNativeRatePopup();
                }
                catch (Exception e)
                {
                    MyDebug.LogWarning("Native rate popup not available: " + e.Message);
                    RateGameManager.Instance.OpenUrl();
                }
            }

            SendSuccessEvent();
        }

        public void SendSuccessEvent() => AnalyticsEvents.SendUserInteractionDesignEvent("successRate", new Dictionary<string, object?>
        {
            ["starCount"] = _starCount,
            ["maxLevel"] = PlayerInfoHandler.GetTopLevel(),
            ["totalGameplayTIme"] = PlayerInfoHandler.GetTotalGameplayTime(),
        });

        public void NotNowButton()
        {
            // NeverShowPopup is not called here, so FirstShow stays at the 1 set by DisplayPopup
            // and postponeSettings decide about the next prompt.
            result = PopupOptions.NotNow;
            AnalyticsEvents.SendUserInteractionDesignEvent("refuseToRateNow");
            Hide();
        }

        public void NeverButton()
        {
            result = PopupOptions.Never;
            Hide();
            RateGameManager.Instance.NeverShowPopup();
            AnalyticsEvents.SendUserInteractionDesignEvent("refuseToRateForever");
        }

        public void CloseEvent(float seconds) => StartRoutine(Close(seconds));

        IEnumerator<object?> Close(float seconds)
        {
            // The result is read after the wait, so an answer given meanwhile is the one reported.
            yield return Engine.Scheduling.Wait.RealSeconds(seconds);
            RateGameManager.Instance.RatePopupWasClosed(result, null);
        }

        protected override void OnHide()
        {
            base.OnHide();
            // The pop-up and its layer are made anew for each showing.
            var canvas = Node.Parent;
            // The parent is read before the wait and destroyed half a second later, which takes
            // the pop-up, its child, with it.
            Invoke(() => canvas?.Destroy(), 0.5f, unscaled: true);
        }
    }
}
