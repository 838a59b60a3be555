/*
 * Puts one hazard into a test level, moves a thief into it by setting its position, and watches
 * the recorded catches, the game state and the thief's object. Place builds the hazard and returns
 * the matching spot, so one test body serves keeper, view cone and laser. Hazards and thieves are
 * set up first, then play is started or a state is written by hand, and only then is the thief
 * moved in.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Keepers, their view cones and lasers catch thieves, players and bots alike, only while the level is played.</summary>
public sealed class CatchTests : IDisposable
{
    private readonly TestLevel _level = new();

    public void Dispose() => _level.Dispose();

    private static readonly Vector3 Hazard = new(10, 0, 10);

    /// <summary>Puts the hazard at <see cref="Hazard"/>; returns where a thief stands to be caught by it.</summary>
    private Vector3 Place(CatchSource kind)
    {
        switch (kind)
        {
            case CatchSource.Keeper:
                // The keeper's post is the point it already stands on, so the returned spot, 0.4
                // to its side, is beside it from the start.
                _level.MakeKeeper(Hazard + new Vector3(0, 0.1f, 0), 0f, _level.Point("Post", Hazard + new Vector3(0, 0.1f, 0)));
                return Hazard + new Vector3(0.4f, 0, 0);
            case CatchSource.ViewCone:
                var keeper = _level.MakeKeeper(Hazard, 0f, _level.Point("Post", Hazard));
                _level.AddViewCone(keeper, radius: 5f, angle: 60f);
                // Three units along Z from a keeper with rotation 0 lies inside the cone's radius
                // of 5 and its 60 degree angle, yet is well away from the keeper's own body.
                return Hazard + new Vector3(0, 0, 3);
            default:
                _level.MakeLaser(Hazard, 4f);
                return Hazard;
        }
    }

    public static TheoryData<CatchSource, bool> Kinds => new()
    {
        { CatchSource.Keeper, false },
        { CatchSource.ViewCone, false },
        { CatchSource.Laser, false },
        { CatchSource.Keeper, true },
        { CatchSource.ViewCone, true },
        { CatchSource.Laser, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_thief_that_walks_into_a_hazard_is_caught_the_player_loses_and_a_bot_is_removed(CatchSource kind, bool isBot)
    {
        var at = Place(kind);
        var thief = isBot ? _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-10, 0, 0)) : _level.Thief;
        var catches = thief.Catches();
        _level.MakeLoseMenu();
        _level.StartPlay();
        // The thief is still far from the hazard here, so an entry in the list would mean a catch
        // without contact.
        _level.Frames(2);
        Assert.Empty(catches);

        thief.Transform.Position = at;
        _level.RunFor(0.3);

        // The list must hold exactly one entry of the right kind after 0.3 seconds in the hazard.
        Assert.Equal([kind], catches);
        Assert.True(thief.IsCaught);
        if (isBot)
        {
            // Catching a bot leaves the game running; only its own object goes, within the next
            // 1.5 seconds.
            Assert.Equal(GameState.IN_GAME, DataState.GameState);
            _level.RunFor(1.5);
            Assert.True(thief.Owner.IsDestroyed);
        }
        else
        {
            // The player's loss has two stages: IS_LOSING soon after the catch, END_GAME_LOOSE up
            // to 1.5 seconds later.
            Assert.Equal(GameState.IS_LOSING, DataState.GameState);
            _level.RunFor(1.5);
            Assert.Equal(GameState.END_GAME_LOOSE, DataState.GameState);
        }
    }

    [Theory]
    [InlineData(CatchSource.Keeper, false)]
    [InlineData(CatchSource.Laser, false)]
    [InlineData(CatchSource.ViewCone, true)]
    public void Touch_catches_once_per_entry_while_a_cone_reports_a_thief_at_every_look(CatchSource kind, bool again)
    {
        var at = Place(kind);
        var bot = _level.MakeThief("Bot", ColorType.BLUE, isBot: true, new Vector3(-10, 0, 0));
        var siren = _level.Runtime.CreateObject("Siren", bot.Transform).AddBehaviour<Animator>();
        bot.policeCatch = siren;
        _level.StartPlay();
        bot.Transform.Position = at;
        _level.RunFor(0.3);
        Assert.True(siren.IsTriggerSet("Play"));
        // Cleared by hand so that a second catch can be told from the first. The bot then stays
        // where it is, so a trigger set again comes from a hazard reporting a thief that was
        // already inside.
        siren.ResetTrigger("Play");

        _level.RunFor(0.5);

        Assert.Equal(again, siren.IsTriggerSet("Play"));
    }

    public static TheoryData<GameState> NotPlaying => new()
    {
        GameState.MAIN_MENU, GameState.IS_STARTING, GameState.IS_ENDING, GameState.END_GAME_WIN, GameState.END_GAME_LOOSE, GameState.IS_WINNING,
    };

    [Theory]
    [MemberData(nameof(NotPlaying))]
    public void A_catch_outside_play_changes_nothing(GameState state)
    {
        var at = Place(CatchSource.Keeper);
        var catches = _level.Thief.Catches();
        _level.MakeLoseMenu();
        _level.Frames(1);
        // Written after a frame with the thief outside, so the thief enters the keeper's reach
        // with this state already in force.
        DataState.GameState = state;
        _level.Thief.Transform.Position = at;
        // Two seconds outlast the 1.5 in which a loss in play runs to its end, so a delayed
        // reaction would show too.
        _level.RunFor(2);

        Assert.Equal(state, DataState.GameState);
        Assert.Empty(catches);
        Assert.False(_level.Thief.IsCaught);
    }
}
