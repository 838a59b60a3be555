using System.Numerics;
using Engine;

namespace Game.Tests.thieves;

/// <summary>Two thieves of the shipped prefab meet: the capsules stop each other, and the lighter load falls.</summary>
public class BumpTests : IDisposable
{
    private readonly TestLevel _level = new();

    private readonly List<(PlayerController Thief, int Load)> _loads = new();

    public void Dispose() => _level.Dispose();

    /// <summary>Starts play, then fills each thief's bag (a thief empties his bag when his level begins).</summary>
    private void StartPlay()
    {
        _level.Thief.Transform.Position = new Vector3(0, 0, 30);
        _level.StartPlay();
        foreach (var (thief, load) in _loads)
        {
            for (int i = 0; i < load; i++) _level.MakeItem($"{thief.Owner.Name}-loot{i}", 1, 10, new Vector3(-30 - i * 3, 0.5f, 20)).Steal(thief);
        }
        _level.Frames(1);
    }

    private PlayerController Thief(string name, bool isBot, float x, int load)
    {
        var obj = _level.Runtime.Instantiate("Prefabs/Thief", new Vector3(x, 0, 0), Quaternion.Identity);
        obj.Name = name;
        var thief = obj.GetBehaviour<PlayerController>()!;
        thief.isBot = isBot;
        thief.colorType = isBot ? ColorType.BLUE : ColorType.RED;
        _loads.Add((thief, load));
        return thief;
    }

    /// <summary>Walks <paramref name="mover"/> toward +x for <paramref name="seconds"/>, as steering does.</summary>
    private void Walk(PlayerController mover, double seconds)
    {
        double until = _level.Seconds + seconds;
        while (_level.Seconds < until)
        {
            mover.Move(Vector3.UnitX, 0.5f);
            _level.Host.Step();
        }
    }

    private int Thrown(string owner) =>
        _level.Runtime.FindAll<ItemController>().Count(i => !i.isPickup && i.Owner.Name.StartsWith(owner + "-loot", StringComparison.Ordinal));

    [Theory]
    [InlineData(false, 2, true, 1, "stander", 1)]   // the player knocks a bot over
    [InlineData(true, 2, false, 0, "stander", 0)]   // a bot knocks the player over
    [InlineData(false, 1, true, 1, "", 0)]          // equal loads
    [InlineData(false, 0, true, 0, "", 0)]          // both empty
    [InlineData(true, 1, true, 2, "mover", 0)]      // two bots
    public void The_lighter_load_falls_and_only_the_player_knocking_a_bot_over_vibrates(
        bool moverIsBot, int moverLoad, bool standerIsBot, int standerLoad, string falls, int vibrations)
    {
        var mover = Thief("mover", moverIsBot, 0, moverLoad);
        var stander = Thief("stander", standerIsBot, 2.5f, standerLoad);
        StartPlay();
        _level.Vibrator.ClearRequests();
        bool moverFell = false, standerFell = false;
        // The mover walks on until somebody falls, then stops: one bump.
        double until = _level.Seconds + 2;
        while (_level.Seconds < until)
        {
            if (!moverFell && !standerFell) mover.Move(Vector3.UnitX, 0.5f);
            _level.Host.Step();
            moverFell |= mover.IsFalling;
            standerFell |= stander.IsFalling;
        }
        Assert.Equal(falls == "mover", moverFell);
        Assert.Equal(falls == "stander", standerFell);
        Assert.Equal(vibrations, _level.Vibrator.Requests.Count(r => r.Milliseconds == 100));
        var fallen = falls == "mover" ? mover : falls == "stander" ? stander : null;
        if (fallen is not null)
        {
            Assert.Equal(0, fallen.GetCurrentSizeBag());
            Assert.Equal(fallen == mover ? moverLoad : standerLoad, Thrown(fallen.Owner.Name));
        }
        else
        {
            // Nobody fell, so the capsules held each other apart all along.
            Assert.True(stander.Transform.Position.X - mover.Transform.Position.X > 0.69f, $"{mover.Transform.Position} {stander.Transform.Position}");
            Assert.Equal(moverLoad, mover.GetCurrentSizeBag());
        }
    }

    [Fact]
    public void A_knocked_over_thief_is_thrown_back_and_the_push_dies_away()
    {
        var player = Thief("player", false, 0, 2);
        var bot = Thief("bot", true, 2.5f, 0);
        StartPlay();
        var bump = bot.GetBehaviourInChildren<BumpController>()!;
        float start = bot.Transform.Position.X;
        double until = _level.Seconds + 2;
        while (!bot.IsFalling && _level.Seconds < until)
        {
            player.Move(Vector3.UnitX, 0.5f);
            _level.Host.Step();
        }
        Assert.True(bot.IsFalling);
        _level.Frames(1);
        Assert.True(bump.Impact.X > 1f, $"impact {bump.Impact}");
        _level.RunFor(1);
        Assert.True(bump.Impact.Length() < 0.1f);
        Assert.True(bot.Transform.Position.X > start + 0.4f, $"pushed from {start} to {bot.Transform.Position.X}");
    }

    [Fact]
    public void A_thief_already_falling_is_not_knocked_over_again_but_the_player_still_feels_it()
    {
        var player = Thief("player", false, 0, 2);
        var bot = Thief("bot", true, 2.5f, 1);
        StartPlay();
        bot.Fall();
        var animation = (ThiefAnimation)bot.GetBehaviour<Animator>()!.Graph!;
        _level.Frames(6);
        Assert.Equal(1, Thrown("bot") + bot.GetCurrentSizeBag());
        _level.Vibrator.ClearRequests();
        Walk(player, 0.8);
        Assert.Single(_level.Vibrator.Requests);
        // The fall started before the bump runs its full length once: it ends 1.2 s after the first trip.
        _level.RunUntil(() => !bot.IsFalling, 3);
        Assert.Equal("Idle", animation.CurrentClip);
        Assert.Equal(1, Thrown("bot"));
    }
}
