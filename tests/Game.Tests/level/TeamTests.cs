/*
 * Loads houses without running a frame and checks how the teams are wired and painted. Each
 * thief's colorType is the key: it finds the team's drop area and cash area, whose links and
 * colours are then compared with TeamPalette. Two further tests cover the win confetti's colour
 * order and the uniqueness of the team shapes.
 */
using Engine;

namespace Game.Tests.level;

/// <summary>Every shipped house: each team that plays has its thief, drop area and cash area, painted from the palette.</summary>
public class TeamTests : IDisposable
{
    /// <summary>
    /// The static game state is put back so that later tests start from the menu.
    /// </summary>
    public void Dispose() => DataState.GameState = GameState.MAIN_MENU;

    /// <summary>
    /// The number is how many teams play in that house.
    /// </summary>
    public static TheoryData<string, int> Houses => new()
    {
        { "Level1", 2 }, { "Level2", 3 }, { "Level3", 3 }, { "Level4", 4 }, { "Level5", 4 },
        { "Level6", 4 }, { "Level7", 4 }, { "Level8", 4 }, { "Level9", 4 }, { "Level10", 4 },
    };

    [Theory]
    [MemberData(nameof(Houses))]
    public void Each_team_has_one_thief_drop_area_and_cash_area_in_the_palettes_colours(string scene, int teams)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences() });
        runtime.LoadSceneNow(scene);
        var thieves = runtime.FindAll<PlayerController>();
        // Together with the next check this gives one thief per team: three colours among three
        // thieves in Level2 leave no room for a duplicate.
        Assert.Equal(teams, thieves.Select(t => t.colorType).Distinct().Count());
        Assert.Equal(teams, thieves.Count);
        // Single also returns its match, so this proves both that one thief is not a bot and that
        // it is the red one.
        Assert.Equal(ColorType.RED, Assert.Single(thieves, t => !t.isBot).colorType);
        foreach (var thief in thieves)
        {
            var team = thief.colorType;
            Assert.Equal(team, thief.GetBehaviour<ThiefColors>()!.color);
            var drop = Assert.Single(runtime.FindAll<DropAreaController>(), d => d.colorType == team);
            var cash = Assert.Single(runtime.FindAll<CashAreaController>(), c => c.colorType == team);
            // The links must lead from the drop area to its cash area and on to the same thief;
            // equal colours alone would not show that.
            Assert.Same(cash, drop.cashArea);
            Assert.Same(thief, cash.playerController);

            Assert.Equal(TeamPalette.DropPad(team), drop.Owner.Find("Pad")!.GetBehaviour<MeshRenderer>()!.color);
            Assert.Equal(TeamPalette.Main(team), drop.Owner.Find("Marker")!.GetBehaviour<MeshRenderer>()!.color);
            Assert.Equal(TeamPalette.Light(team), cash.Owner.Find("Pad")!.GetBehaviour<MeshRenderer>()!.color);
            Assert.Equal(TeamPalette.Trim(team), cash.Owner.Find("Label")!.GetBehaviour<WorldText>()!.outlineColor);
            // The team colour opens the shared confetti colours, once.
            var confetti = cash.confetti!.palette;
            Assert.Equal(TeamPalette.Main(team), confetti[0]);
            // The team's colour in front leaves four others. A palette that gained the colour more
            // than once would be longer.
            Assert.Equal(5, confetti.Count);

            // The team's shape beside its colour, on the figure, the drop area, the cash area and its label.
            var shape = TeamPalette.Shape(team);
            var badges = new[]
            {
                thief.Owner.Find("Team Badge")!, thief.Owner.Find("Team Badge Face")!, drop.Owner.Find("Badge")!,
                cash.Owner.Find("Pad Badge")!, cash.Owner.Find("Label Badge/Border")!, cash.Owner.Find("Label Badge/Face")!,
            };
            // The name is compared along with the shape so that a failure tells which badge is
            // wrong.
            foreach (var badge in badges) Assert.Equal((badge.Name, shape), (badge.Name, badge.GetBehaviour<SpriteRenderer>()!.shape));
            Assert.Equal(TeamPalette.Main(team), thief.Owner.Find("Team Badge Face")!.GetBehaviour<SpriteRenderer>()!.color);
            Assert.Equal(TeamPalette.Main(team), cash.Owner.Find("Label Badge/Face")!.GetBehaviour<SpriteRenderer>()!.color);
        }
    }

    [Fact]
    public void The_win_confetti_takes_every_team_colour_from_the_palette_ahead_of_its_accents()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Preferences = new RecordingPreferences() });
        runtime.LoadSceneNow("Level1");
        // Single throws unless the scene holds one TeamConfetti.
        var confetti = runtime.FindAll<TeamConfetti>().Select(c => c.GetBehaviour<ParticleEffect>()!).Single();
        var teams = Enum.GetValues<ColorType>().Select(TeamPalette.Main).ToList();
        // Order matters here: the palette must open with the team colours in the order of the
        // ColorType values.
        Assert.Equal(teams, confetti.palette.Take(teams.Count));
        // Two accents follow the team colours, so a new ColorType value needs a palette entry as
        // well.
        Assert.Equal(teams.Count + 2, confetti.palette.Count);
    }

    [Fact]
    public void Every_team_has_a_shape_of_its_own()
    {
        var teams = Enum.GetValues<ColorType>();
        // Two teams sharing a shape would make the distinct count smaller than the number of
        // teams.
        Assert.Equal(teams.Length, teams.Select(TeamPalette.Shape).Distinct().Count());
    }
}
