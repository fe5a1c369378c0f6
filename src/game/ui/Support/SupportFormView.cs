using System.Numerics;
using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The support window: a message and an optional e-mail, sent with the uploaded application log;
/// a messages button opens the list of the operator's answers and carries an indicator that pulses
/// while an answer is unread.
/// </summary>
public sealed class SupportFormView : WindowView
{
    public const string SendingText = "Sending…";

    public InputField? messageInput;
    public InputField? emailInput;
    public Button? sendButton;
    public Button? messagesButton;
    public Text? statusText;

    /// <summary>The new-messages indicator on the messages button.</summary>
    public SceneObject? indicator;

    public SupportListView? messagesPanel;

    public float _animIndicatorScaleValue = 1.35f;
    public float _animIndicatorScaleDuration = 0.4f;
    public float _animIndicatorScalePeriod = 1.6f;

    private double _pulseStarted = -1;
    private bool _sending;

    /// <summary>Where messages go and answers come from.</summary>
    public SupportInbox? Inbox { get; set; }

    /// <summary>A message is on its way; the send button waits for its answer.</summary>
    public bool Sending => _sending;

    /// <summary>The indicator's pulse is running.</summary>
    public bool IndicatorOn => _pulseStarted >= 0;

    public void OnSendMessageClick()
    {
        if (_sending || Inbox is null || messageInput is null)
        {
            return;
        }
        _sending = true;
        SetStatus(SendingText);
        if (sendButton is not null)
        {
            sendButton.Interactable = false;
        }
        Inbox.Send(messageInput.Text, emailInput?.Text ?? "", (sent, text) =>
        {
            _sending = false;
            if (IsDestroyed)
            {
                return;
            }
            if (sendButton is not null)
            {
                sendButton.Interactable = true;
            }
            SetStatus(text);
            // What the player wrote stays in the form until it has been stored.
            if (sent)
            {
                EmptyInputs();
            }
        });
    }

    public void OnMessagesClick()
    {
        if (messagesPanel is null)
        {
            return;
        }
        messagesPanel.SceneObject.SetActive(true);
        messagesPanel.InitList();
    }

    protected override void Awake()
    {
        base.Awake();
        if (sendButton is not null)
        {
            sendButton.Clicked += OnSendMessageClick;
        }
        if (messagesButton is not null)
        {
            messagesButton.Clicked += OnMessagesClick;
        }
    }

    protected override void OnEnable()
    {
        EmptyInputs();
        SetStatus("");
        messagesPanel?.SceneObject.SetActive(false);
        if (Inbox is not null)
        {
            Inbox.WindowOpen = true;
            Inbox.Changed += ShowIndicator;
            Inbox.Refresh();
        }
        ShowIndicator();
    }

    protected override void OnDisable()
    {
        if (Inbox is not null)
        {
            Inbox.WindowOpen = false;
            Inbox.Changed -= ShowIndicator;
        }
    }

    protected override void Update()
    {
        if (messageInput?.IsFocused == true || emailInput?.IsFocused == true)
        {
            // Escape while typing ends the typing; the window and what was typed stay.
            if (Stage.Input.GetKeyDown(Key.Escape))
            {
                BackKey.Of(Stage).Used = true;
            }
        }
        else if (messagesPanel is { SceneObject.ActiveSelf: true } panel)
        {
            // Back goes one step: from an opened answer to the list, from the list to the form.
            if (BackKey.Take(Stage))
            {
                if (panel.openMessage is { SceneObject.ActiveSelf: true } open)
                {
                    open.OnClose();
                }
                else
                {
                    panel.OnClose();
                }
            }
        }
        else
        {
            base.Update();
        }
        if (indicator is null || _pulseStarted < 0)
        {
            return;
        }
        indicator.Rect.Scale = new Vector2(IndicatorScale(Stage.RealTime - _pulseStarted));
    }

    /// <summary>
    /// The pulse at <paramref name="seconds"/> after it began: up to the scale value and back within
    /// the duration, then still until the period is over.
    /// </summary>
    public float IndicatorScale(double seconds)
    {
        var period = Math.Max(_animIndicatorScalePeriod, _animIndicatorScaleDuration);
        var phase = (float)(seconds % period);
        if (phase >= _animIndicatorScaleDuration || _animIndicatorScaleDuration <= 0)
        {
            return 1;
        }
        var half = _animIndicatorScaleDuration / 2;
        var t = phase < half ? phase / half : (_animIndicatorScaleDuration - phase) / half;
        return 1 + ((_animIndicatorScaleValue - 1) * t);
    }

    private void ShowIndicator()
    {
        var on = Inbox?.HasUnread == true;
        indicator?.SetActive(on);
        if (!on)
        {
            _pulseStarted = -1;
            if (indicator is not null)
            {
                indicator.Rect.Scale = Vector2.One;
            }
        }
        else if (_pulseStarted < 0)
        {
            _pulseStarted = Stage.RealTime;
        }
        if (messagesPanel is { SceneObject.ActiveSelf: true })
        {
            messagesPanel.InitList();
        }
    }

    private void EmptyInputs()
    {
        messageInput?.SetTextWithoutNotify("");
        emailInput?.SetTextWithoutNotify("");
    }

    private void SetStatus(string text)
    {
        if (statusText is not null)
        {
            statusText.Content = text;
        }
    }
}
