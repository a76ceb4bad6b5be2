using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The menu screen: writes the missing defaults, walks the joker along five face-down cards, and starts play.</summary>
#pragma warning disable CS8981 // The component is named as the game's rules name it.
public sealed partial class meni : Component
#pragma warning restore CS8981
{
    private const float StepSeconds = 1.0f;
    private const int LastStep = 5;

    internal bool animejsn;
    internal float timeAnimation;
    internal int br_animacije;

    public override void Start()
    {
        PreferenceDefaults.WriteMissing(PlayerPrefs);
        animejsn = true;
        timeAnimation = StepSeconds;
    }

    public override void Update(float deltaTime)
    {
        if (!animejsn)
        {
            return;
        }

        if (!Countdown.Tick(ref timeAnimation, deltaTime))
        {
            return;
        }

        br_animacije++;
        Step(br_animacije);
        // The overshoot of a long frame is dropped, so a slow device steps at most once per frame.
        timeAnimation = StepSeconds;
    }

    /// <summary>Play (igraj): opens the poker table.</summary>
    public void igraj() => LoadScreen(GameScreens.Table);

    private void Step(int position)
    {
        var cards = new[] { blank_kart1, blank_kart2, blank_kart3, blank_kart4, blank_kart5 };
        var jokers = new[] { blank_joker1, blank_joker2, blank_joker3, blank_joker4, blank_joker5 };
        // The joker leaves the card before (the last one when it starts again at the first) and lands on this one;
        // no frame is drawn between the four changes, so their order shows nowhere.
        var previous = position == 1 ? LastStep : position - 1;
        jokers[previous - 1].SetActive(false);
        cards[previous - 1].SetActive(true);
        cards[position - 1].SetActive(false);
        jokers[position - 1].SetActive(true);
        if (position == LastStep)
        {
            br_animacije = 0;
        }
    }
}
