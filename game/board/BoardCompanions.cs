using System.Numerics;
using Engine;
using Glintrow.UI;

/// <summary>
/// The board's companions in a scene: the greatest-block progression (which ends each turn), the ability handler
/// with its rocket and hammer, compliments over the board, confetti over the screen, and the ability lessons with
/// their shade, brief and buttons. The scene calls <see cref="AddTo"/> once, after building the board.
/// </summary>
public static class BoardCompanions
{
    public static void AddTo(Node sceneRoot, Node boardRoot)
    {
        boardRoot.Add<PlayerMatchProgressRecorder>();

        var compliments = new Node("Compliments", boardRoot) { SortingOrder = UI.Scripts.ScreenLayers.BoardEffects };
        compliments.Fill();
        compliments.Add<ComplimentManager>();

        // The hammer and the rockets: under every pop-up, and over the lesson's shade while a lesson runs.
        var effects = new Node("AbilityEffects", sceneRoot) { SortingOrder = UI.Scripts.ScreenLayers.AbilityEffects };
        effects.Fill();
        effects.Add<AbilityHandler>();

        var confetti = new Node("Confetti", sceneRoot) { SortingOrder = 180 };
        confetti.Fill();
        confetti.Add<ConfettiManager>();

        AddLessons(sceneRoot);
    }

    /// <summary>The lesson overlay: the dimming shade that catches every touch, and the brief, next and cancel buttons.</summary>
    static void AddLessons(Node sceneRoot)
    {
        var overlay = new Node("Lessons", sceneRoot) { SortingOrder = UI.Scripts.ScreenLayers.Lesson };
        overlay.Fill();
        var shade = new Node("Shade", overlay);
        shade.Fill();
        var dim = shade.Add<Image>();
        dim.Color = Palette.Shade;
        shade.Add<TutorialShade>();

        // The brief and the buttons live here and are lifted onto the overlay while a step shows them.
        var home = new Node("LessonParts", sceneRoot);
        home.Fill();

        var brief = Ui.Paragraph("", 900, 3, Metrics.TextHeading);
        brief.Name = "Brief";
        home.AddChild(brief);
        brief.Anchor(new Vector2(0.5f));
        brief.Get<Label>()!.Color = Palette.Text;
        brief.Add<TutorialShadeTarget>();
        brief.SetActive(false);

        var next = Ui.IconButton(Icons.Check, ButtonStyle.Primary);
        next.Node.Name = "NextStep";
        home.AddChild(next.Node);
        next.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        next.Node.Position = new Vector2(0, 2 * Metrics.Space5);
        next.Node.Add<TutorialShadeTarget>();
        next.Node.SetActive(false);

        var cancel = Ui.IconButton(Icons.Close);
        cancel.Node.Name = "EndLesson";
        home.AddChild(cancel.Node);
        Ui.PinInReading(cancel.Node, new Vector2(1, 1), offset: new Vector2(-Metrics.Space4, -Metrics.Space5));
        cancel.Node.Add<TutorialShadeTarget>();
        cancel.Node.SetActive(false);

        overlay.Add(new AbilityOnboardingVisualHandler
        {
            onboardingBriefLocalize = brief.Get<TermLabel>(),
            nextButton = next,
            cancelButton = cancel,
        });
    }
}
