using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// What every trigger component shares: its moment (a tap on its object's button, enable, disable, or a call from a
/// script), the optional real-time delay, the event list fired at the start of each action, and the hand-over of
/// ad outcomes to the scene. A delayed action runs on the world's scheduler, so it still runs when the trigger's
/// object is deactivated meanwhile (a trigger that acts when disabled is exactly that case); only destroying the
/// trigger drops it.
/// </summary>
public abstract partial class AdTrigger : Component
{
    /// <summary>Longest a trigger waits for an ad to open before it carries on without one.</summary>
    public const float MaxNoAdWaitSeconds = 15f;

    private const float NoAdPollSeconds = 0.25f;

    public List<AdNetworks> IncludedAdNetworks = [];
    public FullscreenAdActions FullscreenAdAction = FullscreenAdActions.Show;
    public ActionTypes ActionType = ActionTypes.Click;
    public float ActionDelay;
    public UiEvent EventFunctions = new();

    private protected bool isDebugBuild;

    private Button? _button;
    private Action? _onClick;
    private TaskHandle? _delayedAction;
    private bool _isButtonDimmedByRequest;

    /// <summary>Whether this trigger's own request waits for its ad (or for the carry-on without one).</summary>
    public bool IsAwaitingAd => AdsManager.Live is { } manager && ReferenceEquals(manager.FullscreenRequestOwner, this);

    /// <summary>The entry for scripts and scene event lists; acts only when the moment is <see cref="ActionTypes.ViaScript"/>.</summary>
    public void FncPerformAction()
    {
        if (Enabled && ActionType == ActionTypes.ViaScript)
        {
            PerformAction();
        }
    }

    /// <summary>A tap on the trigger's object; acts only when the moment is <see cref="ActionTypes.Click"/>.</summary>
    public void OnPointerClick()
    {
        if (Enabled && ActionType == ActionTypes.Click)
        {
            PerformAction();
        }
    }

    protected sealed override void Awake()
    {
        try
        {
            isDebugBuild = World.Device.IsDevelopmentBuild;
            if (GetComponent<Button>() is { } button)
            {
                _button = button;
                _onClick = OnPointerClick;
                button.OnClick.AddListener(_onClick);
            }
            if (Enabled && AdsManager.Live is null)
            {
                // The first trigger of a run brings the networks up.
                AdsManager.Instance?.FncInitializeAdNetworks();
            }
            OnCreated();
        }
        catch (Exception)
        {
            LogError("Exception in Awake()");
        }
    }

    protected sealed override void OnEnable()
    {
        try
        {
            BeforeEnable();
            if (Enabled && ActionType == ActionTypes.OnEnable)
            {
                PerformAction();
            }
            AfterEnable();
        }
        catch (Exception)
        {
            LogError("Exception in OnEnable()");
        }
    }

    protected sealed override void OnDisable()
    {
        try
        {
            BeforeDisable();
            if (Enabled && ActionType == ActionTypes.OnDisable)
            {
                PerformAction();
            }
        }
        catch (Exception)
        {
            LogError("Exception in OnDisable()");
        }
    }

    /// <summary>
    /// A button that would start a full-screen ad is dimmed while another (or its own) is under way, so a second
    /// press cannot bring a second ad and the player sees that the first press took.
    /// </summary>
    protected sealed override void Update()
    {
        if (_button is null || !ShowsFullscreenAd)
        {
            return;
        }
        var busy = AdsManager.Live?.IsFullscreenRequestBusy == true;
        if (busy && !_isButtonDimmedByRequest && _button.Interactable)
        {
            _button.Interactable = false;
            _isButtonDimmedByRequest = true;
        }
        else if (!busy && _isButtonDimmedByRequest)
        {
            _button.Interactable = true;
            _isButtonDimmedByRequest = false;
        }
    }

    protected sealed override void OnDestroy()
    {
        if (_button is not null && _onClick is not null)
        {
            _button.OnClick.RemoveListener(_onClick);
        }
        _delayedAction?.Stop();
        WithdrawRequests();
    }

    private protected virtual void OnCreated()
    {
    }

    private protected virtual void BeforeEnable()
    {
    }

    private protected virtual void AfterEnable()
    {
    }

    private protected virtual void BeforeDisable()
    {
    }

    /// <summary>Before the delay: the full-screen triggers mark a full-page ad as asked for at the moment itself.</summary>
    private protected virtual void BeforeDelay(AdsManager manager)
    {
    }

    /// <summary>The request itself, made after the event list has fired.</summary>
    private protected abstract void Action(AdsManager manager);

    /// <summary>Whether this trigger's action shows a full-screen ad, which must wait while another is under way.</summary>
    private protected virtual bool ShowsFullscreenAd => false;

    /// <summary>The format this trigger's show asks for, under which a refusal is noted for the inspector.</summary>
    private protected virtual SO_AdType? ShownFormat(AdsManager manager) => null;

    /// <summary>
    /// The answer while another ad is under way. A rewarded trigger is told Failed at once. An interstitial does
    /// nothing for a press (its button is dimmed), and carries on for a moment that is no press (enable, disable,
    /// a script), whose scene must still hear an outcome.
    /// </summary>
    private protected virtual void RefuseWhileBusy(bool isPress)
    {
    }

    private void PerformAction()
    {
        try
        {
            if (!Enabled)
            {
                return;
            }
            if (AdsManager.Instance is { } manager)
            {
                if (IsPressWhileBusy(manager))
                {
                    return;
                }
                BeforeDelay(manager);
            }
            if (ActionDelay > 0)
            {
                _delayedAction?.Stop();
                _delayedAction = World.Scheduler.Run(ActAfterDelay(ActionDelay));
            }
            else
            {
                Act();
            }
        }
        catch (Exception)
        {
            LogError("Exception in PerformAction()");
        }
    }

    private IEnumerator ActAfterDelay(float delay)
    {
        yield return Wait.ForRealSeconds(delay);
        _delayedAction = null;
        if (Exists)
        {
            Act();
        }
    }

    private void Act()
    {
        try
        {
            if (AdsManager.Live is { } live && IsPressWhileBusy(live))
            {
                return;
            }
            if (EventFunctions.ListenerCount > 0)
            {
                EventFunctions.Invoke(World.Log);
            }
            if (!HasKnownNetworks())
            {
                return;
            }
            if (AdsManager.Instance is not { } manager)
            {
                LogError(GetType().Name + " on " + Name + ": no ads manager, so no request.");
                return;
            }
            if (ShowsFullscreenAd && manager.IsFullscreenRequestBusy)
            {
                Log(GetType().Name + " on " + Name + ": another ad is under way; answered without one.");
                manager.NoteRefusal(ShownFormat(manager), "another ad is under way");
                RefuseWhileBusy(isPress: false);
                return;
            }
            Action(manager);
        }
        catch (Exception)
        {
            LogError("Exception in Action()");
        }
    }

    /// <summary>
    /// A press on a full-screen trigger while another ad is under way does nothing at all: no event list, no ad,
    /// no carry-on (its button is dimmed; only presses within one frame get this far). A rewarded trigger still
    /// says why at once.
    /// </summary>
    private bool IsPressWhileBusy(AdsManager manager)
    {
        if (ActionType != ActionTypes.Click || !ShowsFullscreenAd || !manager.IsFullscreenRequestBusy)
        {
            return false;
        }
        Log(GetType().Name + " on " + Name + ": another ad is under way; no second ad for this press.");
        manager.NoteRefusal(ShownFormat(manager), "another ad is under way");
        RefuseWhileBusy(isPress: true);
        return true;
    }

    /// <summary>A list that is missing, or names a network the framework does not serve, asks for nothing.</summary>
    private bool HasKnownNetworks()
    {
        if (IncludedAdNetworks is null)
        {
            LogError(GetType().Name + " on " + Name + " has no network list; no request.");
            return false;
        }
        foreach (var network in IncludedAdNetworks)
        {
            if (network is not (AdNetworks.Admob or AdNetworks.Unity))
            {
                LogError(GetType().Name + " on " + Name + " names an unknown ad network (" + network + "); no request.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the manager is busy with a full-screen ad, so that a new one would be refused.</summary>
    private protected static bool IsFullscreenBusy(AdsManager manager) => manager.IsFullscreenShowInFlight || manager._isFullpageAdOn;

    /// <summary>
    /// Waits for the ad a request asked for. While <paramref name="isWaiting"/> holds and no full-screen ad has opened
    /// or is on its way, it gives up after <paramref name="seconds"/> of real time and calls <paramref name="noAd"/>:
    /// an ad that never loads must not leave the player waiting for it.
    /// </summary>
    private protected TaskHandle WatchForNoAd(AdsManager manager, float seconds, Func<bool> isWaiting, Action noAd) =>
        World.Scheduler.Run(NoAdWatch(manager, Math.Clamp(seconds, NoAdPollSeconds, MaxNoAdWaitSeconds), isWaiting, noAd));

    private IEnumerator NoAdWatch(AdsManager manager, float seconds, Func<bool> isWaiting, Action noAd)
    {
        var waited = 0f;
        while (true)
        {
            yield return Wait.ForRealSeconds(NoAdPollSeconds);
            if (!isWaiting() || !manager.IsAlive())
            {
                manager.EndFullscreenRequest(this);
                yield break;
            }
            // An ad on screen, or asked to show and not yet open, holds the wait: carrying on then would put the
            // ad on top of the carry-on. A show that never opens is ended by the loading panel's own timer.
            waited = IsAdOnScreen || manager.IsFullscreenShowInFlight ? 0 : waited + NoAdPollSeconds;
            if (waited >= seconds)
            {
                noAd();
                manager.EndFullscreenRequest(this);
                yield break;
            }
        }
    }

    private static bool IsAdOnScreen
    {
        get
        {
            try
            {
                return GameContext.AdSdks.Overlay.IsShowingAd;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    private protected void Log(string message)
    {
        if (isDebugBuild)
        {
            World.Log.Info(message);
        }
    }

    private protected void LogError(string message)
    {
        if (isDebugBuild)
        {
            World.Log.Error(message);
        }
    }
}
