/*
 * Runs the layout generator over a few component classes and a matching layout, and checks the
 * generated fields, handlers, component table and state writer, as well as the errors reported
 * when classes and layout disagree. Components and Layout are the shared fixtures: a test hands
 * them to GeneratorRun.Of as they are or with a spot changed by an ordinal Replace, then reads the
 * generated text, the diagnostics or the compiled symbols. Replace looks for exact text, so
 * rewording a fixture can silently turn such an edit into no edit. IncrementalStepsTests uses both
 * fixtures too.
 */
using Microsoft.CodeAnalysis;

namespace Lorvanta.Generators.Tests;

public sealed class LayoutGeneratorTests
{
    /// <summary>
    /// label and back are used here but not declared, so this source compiles only once the
    /// generator has added them as fields. Cards derives from the abstract Table, which lets the
    /// tests tell a class's own members from inherited ones. kept, speed, hidden and Shared are
    /// expected to stay out of the generated state or handlers.
    /// </summary>
    internal const string Components = """
        using Lorvanta.Engine;

        namespace Game;

        public abstract partial class Table : Component
        {
            internal int chips = 3;
            public void fold() { }
            protected void turn() { }
            protected void Later() => Invoke(nameof(turn), 1f);
        }

        public sealed partial class Cards : Table
        {
            [ItemNames("first", "second")]
            internal readonly int[] pair = [4, 5];
            internal int[] all = [1, 2];
            public bool open;
            internal string? title = "t";
            private int kept;
            internal float speed;
            public void deal() => label.Text = back.Name + kept;
            public int count() => 1;
            [Handler]
            public void shuffle() { }
            public void again() => Invoke("deal", 0.5f);
            private void hidden() { }
            public static void Shared() { }
        }

        public sealed partial class Sound : Component
        {
            public override void Start() { }
        }
        """;

    /// <summary>
    /// Line order and indentation matter, because one test checks the exact position of "label" in
    /// the Cards list. Table has a fields entry without being listed as a component, since Cards
    /// derives from it. Button go names its handler plainly, while stop qualifies fold with Cards,
    /// which inherits it from Table.
    /// </summary>
    internal const string Layout = """
        {
          "screen": 1,
          "name": "table",
          "components": ["Cards", "Sound"],
          "pictures": ["Image1..Image3"],
          "fields": {
            "Cards": ["label"],
            "Table": ["back", "Image2"]
          },
          "nodes": [
            { "name": "label", "type": "text" },
            { "name": "panel", "type": "panel", "children": [
              { "name": "back", "type": "image" },
              { "name": "go", "type": "button", "handler": "deal" },
              { "name": "stop", "type": "button", "handler": "Cards.fold" }
            ] }
          ]
        }
        """;

    [Fact]
    public void AMatchingLayoutGivesFieldsHandlersAndAComponentTableThatCompile()
    {
        var run = GeneratorRun.Of(Components, ("Layouts/table.json", Layout));

        Assert.Empty(run.Diagnostics);
        // The sources alone do not compile, so an empty list also shows that the missing fields
        // were generated with usable types.
        Assert.Empty(run.CompileErrors);
        var cards = run.Output.GetTypeByMetadataName("Game.Cards")!;
        var table = run.Output.GetTypeByMetadataName("Game.Table")!;
        Assert.Equal("Node", FieldType(cards, "label"));
        Assert.Equal("Node", FieldType(table, "back"));
        Assert.Equal("Picture", FieldType(table, "Image2"));
        // The layout declares Image1 to Image3, but Table's fields list binds only Image2, so
        // Image1 gets no field.
        Assert.Null(table.GetMembers("Image1").FirstOrDefault());

        var generated = run.Generated;
        Assert.Contains("\"Cards\" => new global::Game.Cards()", generated, StringComparison.Ordinal);
        // Table is abstract, so creating it would not compile.
        Assert.DoesNotContain("new global::Game.Table()", generated, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTableHoldsWhatTheButtonsCallWhatIsMarkedAndWhatIsCalledLaterAndNothingElse()
    {
        var generated = GeneratorRun.Of(Components, ("Layouts/table.json", Layout)).Generated;

        // Bound by buttons, marked for scripts, named by delayed calls of the class and of its base.
        foreach (var handler in new[] { "deal", "fold", "shuffle", "turn" })
        {
            // deal is bound by button go, fold by button stop, shuffle carries the Handler
            // attribute, and turn is named by the nameof in Table's Later.
            Assert.Contains($"handlers.Add(this, \"{handler}\", () => {handler}());", generated, StringComparison.Ordinal);
        }

        // Public and parameterless, but no layout, mark or delayed call names them.
        foreach (var handler in new[] { "count", "again", "Start", "Later", "hidden", "Shared" })
        {
            // The search includes the quotes, so it finds the name as a string and not the same
            // letters inside other generated code.
            Assert.DoesNotContain($"\"{handler}\"", generated, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheStateIsWrittenFieldByFieldTheClassFirstAndNamedItemsOneByOne()
    {
        var generated = GeneratorRun.Of(Components, ("Layouts/table.json", Layout)).Generated;

        // The comparison covers the output from the first WriteState( to its end, so an extra
        // state line from another class would fail it too. pair has two item names and becomes two
        // numbers, all has none and is written whole, and kept and speed must not appear.
        var state = generated[generated.IndexOf("WriteState(", StringComparison.Ordinal)..];
        Assert.Equal(
            [
                "state.Number(\"first\", pair[0]);",
                "state.Number(\"second\", pair[1]);",
                "state.Numbers(\"all\", all);",
                "state.Flag(\"open\", open);",
                "state.Text(\"title\", title);",
                "state.Number(\"chips\", chips);",
            ],
            state.Split('\n').Select(line => line.Trim()).Where(line => line.StartsWith("state.", StringComparison.Ordinal)));
    }

    [Fact]
    public void AClassSplitOverFilesWritesItsStateInFileOrderAndTakesTheDelayedCallsOfEveryPart()
    {
        string[] sources =
        [
            Components,
            """
            namespace Game;

            public sealed partial class Cards
            {
                internal int later;
                private void flip() { }
                public void wait() => Invoke(nameof(flip), 0.1f);
            }
            """,
        ];

        // The order of the array sets the file order: Components becomes Source0.cs and the second
        // part of Cards becomes Source1.cs.
        var run = GeneratorRun.Of(sources, [new GeneratorRun.ProjectFile("Layouts/table.json", Layout, IsLayout: true)]);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        var generated = run.Generated;
        // flip is private and only the delayed call in the second part names it, so its entry
        // proves that this part was searched.
        Assert.Contains("handlers.Add(this, \"flip\", () => flip());", generated, StringComparison.Ordinal);
        Assert.True(
            generated.IndexOf("state.Text(\"title\"", StringComparison.Ordinal) < generated.IndexOf("state.Number(\"later\"", StringComparison.Ordinal)
            && generated.IndexOf("state.Number(\"later\"", StringComparison.Ordinal) < generated.IndexOf("state.Number(\"chips\"", StringComparison.Ordinal),
            "the second file's field is written after the first file's and before the base class's");
    }

    /// <summary>
    /// The first row misspells the method, so the name can be read but matches nothing. The second
    /// passes the field title, whose value is known only at run time.
    /// </summary>
    [Theory]
    [InlineData("Invoke(\"deal\", 0.5f)", "Invoke(\"deals\", 0.5f)", "Cards: a delayed call names 'deals', and the class has no parameterless method of that name")]
    [InlineData("Invoke(\"deal\", 0.5f)", "Invoke(title!, 0.5f)", "Cards: a delayed call names its method by a value the build cannot read")]
    public void ADelayedCallThatNamesNoMethodFailsTheBuild(string find, string replace, string message)
    {
        var run = GeneratorRun.Of(Components.Replace(find, replace, StringComparison.Ordinal), ("Layouts/table.json", Layout));

        var error = Assert.Single(run.Diagnostics);
        Assert.Equal("LAYOUT008", error.Id);
        Assert.StartsWith(message, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The mistake lies in C# code, so the error points at the source and not at the layout.
        Assert.Equal("Source0.cs", error.Location.GetLineSpan().Path);
    }

    [Fact]
    public void OnlyTheFilesMarkedAsLayoutsAreRead()
    {
        // The second file is incomplete JSON, so the empty diagnostics below show that it was not
        // parsed.
        GeneratorRun.ProjectFile[] files =
        [
            new("Layouts/table.json", Layout, IsLayout: true),
            new("Analysis/return.json", "{ \"not\": \"a layout\", ", IsLayout: false),
        ];

        var run = GeneratorRun.Of([Components], files);
        // The copy shares the first record's Text object, and the metadata lookup matches files by
        // reference. The two runs still differ because each looks only in its own list of files.
        var unmarked = GeneratorRun.Of([Components], [files[0] with { IsLayout = false }]);

        Assert.Empty(run.Diagnostics);
        Assert.Contains("handlers.Add(this, \"fold\"", run.Generated, StringComparison.Ordinal);
        // With no layout read, no button binds a handler and the fields the code uses are not generated.
        Assert.DoesNotContain("handlers.Add(this, \"fold\"", unmarked.Generated, StringComparison.Ordinal);
        Assert.Contains(unmarked.CompileErrors, error => error.GetMessage(System.Globalization.CultureInfo.InvariantCulture).Contains("'label'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the text to find in Layout, its replacement, the expected error id and a part
    /// of the message. Some rows name things that exist but do not qualify: hidden is private,
    /// Table is abstract, and fold belongs to Table and Cards but not to Sound. In the row that
    /// adds a comma after "table", the layout's own comma follows it, so the parser meets a comma
    /// where a member name should start.
    /// </summary>
    public static TheoryData<string, string, string, string> Mismatches => new()
    {
        // A node renamed in the tree but not in the fields list.
        { "{ \"name\": \"label\"", "{ \"name\": \"caption\"", "LAYOUT002", "table.json: Cards binds 'label', and the layout has no node or picture named 'label'" },
        { "\"Image1..Image3\"", "\"Image1\"", "LAYOUT002", "table.json: Table binds 'Image2'" },
        { "\"handler\": \"deal\"", "\"handler\": \"vanish\"", "LAYOUT003", "table.json: button 'go' calls 'vanish', and no component of the screen has that handler" },
        { "\"handler\": \"Cards.fold\"", "\"handler\": \"Sound.fold\"", "LAYOUT003", "button 'stop' calls 'Sound.fold'" },
        { "\"handler\": \"deal\"", "\"handler\": \"hidden\"", "LAYOUT003", "button 'go' calls 'hidden'" },
        { "[\"Cards\", \"Sound\"]", "[\"Cards\", \"Noise\"]", "LAYOUT004", "table.json: no component class named 'Noise'" },
        { "[\"Cards\", \"Sound\"]", "[\"Table\", \"Cards\", \"Sound\"]", "LAYOUT004", "no component class named 'Table'" },
        { "\"name\": \"table\"", "\"name\": \"table\",", "LAYOUT001", "table.json: expected a member name in quotes" },
        { "\"Image1..Image3\"", "\"Image3..Image1\"", "LAYOUT001", "the range 'Image3..Image1'" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ALayoutThatDoesNotMatchItsComponentsFailsTheBuildNamingTheFileAndTheNode(string find, string replace, string id, string message)
    {
        // Replace returns the text unchanged when it finds nothing, so this stops a stale row from
        // testing the intact layout.
        Assert.Contains(find, Layout, StringComparison.Ordinal);
        var run = GeneratorRun.Of(Components, ("Layouts/table.json", Layout.Replace(find, replace, StringComparison.Ordinal)));

        // Only the expected id must occur exactly once; diagnostics with other ids do not fail the
        // test.
        var error = Assert.Single(run.Diagnostics, d => d.Id == id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.Contains(message, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal("Layouts/table.json", error.Location.GetLineSpan().Path);
    }

    [Fact]
    public void TheErrorOfARenamedNodePointsAtTheNameInTheFieldsList()
    {
        var run = GeneratorRun.Of(Components, ("Layouts/table.json", Layout.Replace("{ \"name\": \"label\"", "{ \"name\": \"caption\"", StringComparison.Ordinal)));

        var where = Assert.Single(run.Diagnostics).Location.GetLineSpan();
        // Positions count from zero, so 6 is the seventh line of Layout, the one with the Cards
        // list.
        Assert.Equal(6, where.StartLinePosition.Line);
        // The prefix before the name is 14 characters long, so column 14 is the opening quote of
        // "label".
        Assert.Equal("    \"Cards\": [".Length, where.StartLinePosition.Character);
    }

    [Fact]
    public void AClassBoundOnOneScreenMustBeBoundAlikeOnEveryScreenItIsOn()
    {
        var other = Layout.Replace("\"screen\": 1", "\"screen\": 2", StringComparison.Ordinal);

        var alike = GeneratorRun.Of(Components, ("table.json", Layout), ("gamble.json", other));
        // gamble.json binds only back for Table while table.json binds back and Image2.
        var different = GeneratorRun.Of(Components, ("table.json", Layout), ("gamble.json", other.Replace("[\"back\", \"Image2\"]", "[\"back\"]", StringComparison.Ordinal)));
        // Table loses its entry in gamble.json although Cards, which derives from it, is still on
        // that screen. The empty Sound entry takes its place so that the JSON stays valid after
        // the comma of the Cards line.
        var missing = GeneratorRun.Of(Components, ("table.json", Layout), ("gamble.json", other.Replace("\"Table\": [\"back\", \"Image2\"]", "\"Sound\": []", StringComparison.Ordinal)));

        Assert.Empty(alike.Diagnostics);
        // The files are read in name order, so the second one read names the first.
        Assert.Contains("table.json: Table binds other names here than in gamble.json", Assert.Single(different.Diagnostics).GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Contains(missing.Diagnostics, d => d.Id == "LAYOUT006" && d.GetMessage(System.Globalization.CultureInfo.InvariantCulture).StartsWith("gamble.json: Table", StringComparison.Ordinal));
    }

    [Fact]
    public void FieldsOfAClassThatIsNotOnTheScreenAreRefused()
    {
        // Both buttons are pointed at Start, which Sound has, because deal and fold leave the
        // screen together with Cards and would add handler errors of their own.
        var run = GeneratorRun.Of(Components, ("table.json", Layout.Replace("[\"Cards\", \"Sound\"]", "[\"Sound\"]", StringComparison.Ordinal).Replace("\"handler\": \"deal\"", "\"handler\": \"Start\"", StringComparison.Ordinal).Replace("\"Cards.fold\"", "\"Start\"", StringComparison.Ordinal)));

        // One error is for the Cards entry and one for the Table entry.
        Assert.Equal(["LAYOUT007", "LAYOUT007"], run.Diagnostics.Select(d => d.Id));
    }

    [Fact]
    public void AComponentClassThatIsNotPartialIsNamed()
    {
        // Sound binds no fields, yet being listed as a component is enough to require partial.
        var run = GeneratorRun.Of(Components.Replace("public sealed partial class Sound", "public sealed class Sound", StringComparison.Ordinal), ("table.json", Layout));

        var error = Assert.Single(run.Diagnostics);
        Assert.Equal("LAYOUT005", error.Id);
        Assert.Contains("'Sound'", error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks only at members declared on the type itself, so a field inherited from Table is not
    /// found on Cards. Gives null when the field is missing or not public, and the type's name
    /// without its namespace otherwise.
    /// </summary>
    private static string? FieldType(INamedTypeSymbol type, string name) =>
        type.GetMembers(name).OfType<IFieldSymbol>().SingleOrDefault() is { DeclaredAccessibility: Accessibility.Public } field ? field.Type.Name : null;
}
