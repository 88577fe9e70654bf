/*
 * Checks the sound manager's six players: which player and clip an effect uses, how the effects
 * and music switches change volumes, and how background music fades from one clip to another. The
 * constructor builds a new headless host and manager, and the test framework makes a new instance
 * of the class per test, so cases start from the same state. Tests call the manager directly, then
 * step the host frame by frame, because play positions and fades move only with its frames. The
 * mute flags live in static player data, so tests that depend on them set them before making a
 * sound.
 */
using CitySmash.Game.Audio;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Audio;

public sealed class EffectSoundManagerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly EffectSoundManager manager;

    public EffectSoundManagerTests()
    {
        // The host is created before the manager because the manager's players live in the host's
        // world and are advanced by its frames.
        host = new HeadlessHost();
        manager = EffectSoundManager.Create();
    }

    public void Dispose() => host.Dispose();

    private AudioSource Player(int number) => manager.myAudios[number];

    private AudioClip Clip(int number) => manager.sources[number]!;

    [Fact]
    public void The_manager_holds_six_players_and_every_clip_place()
    {
        Assert.Same(manager, EffectSoundManager.instance);
        Assert.Equal(6, manager.myAudios.Length);
        Assert.Equal(18, manager.sources.Length);
        Assert.All(manager.sources, Assert.NotNull);
        Assert.Same(GameSounds.MenuMusic, Player(0).clip);
        // The looping players are 0, which holds the menu music, and 5, which the music changes
        // use; the other four play a sound through once.
        Assert.Equal(new[] { true, false, false, false, false, true }, manager.myAudios.Select(p => p.loop));
        Assert.Equal(1, manager.sfxTarget);
    }

    // An effect, the player it plays on, its clip, and its volume with effects on.
    public static TheoryData<string, int, int, float> Effects => new()
    {
        { nameof(EffectSoundManager.PlayEarnStar), 3, 2, 0.5f },
        { nameof(EffectSoundManager.ButtonClickSound), 3, 3, 1f },
        { nameof(EffectSoundManager.GarageCloseSound), 3, 6, 1f },
        { nameof(EffectSoundManager.ItemPurchaseSound), 3, 8, 1f },
        { nameof(EffectSoundManager.HighscoreSound), 3, 7, 1f },
        { nameof(EffectSoundManager.RocketSound), 3, 10, 1f },
        { nameof(EffectSoundManager.GameStartSound), 4, 5, 1f },
        { nameof(EffectSoundManager.GarageOpenSound), 1, 9, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_plays_on_its_player_at_its_volume_and_with_effects_off_is_silent(string effect, int player, int clip, float volume)
    {
        // The row gives a method name, and nameof in the table keeps those names tied to real
        // methods, so a rename breaks the build and not the lookup.
        var play = typeof(EffectSoundManager).GetMethod(effect)!;

        // Off: the effects that set their own volume do nothing; the others start at volume 0.
        SaveManager.PlayerData.sfxMute = true;
        // The saved flag and the players' volumes are both put in the off state, since the two
        // kinds of effect go silent in different ways: those on player 3 return early, while those
        // on players 1 and 4 still start, unheard.
        manager.CallSFXMute();
        play.Invoke(manager, null);
        if (player == 3)
        {
            Assert.False(Player(3).isPlaying);
            Assert.Null(Player(3).clip);
        }
        else
        {
            Assert.True(Player(player).isPlaying);
            Assert.Equal(0f, Player(player).volume);
        }

        // Turning effects back on must be enough for the same call to be heard. Player 3 gets its
        // first clip here, while players 1 and 4 must come back from volume 0 to the volume in the
        // table.
        SaveManager.PlayerData.sfxMute = false;
        manager.CallSFXOn();
        play.Invoke(manager, null);
        Assert.True(Player(player).isPlaying);
        Assert.Same(Clip(clip), Player(player).clip);
        Assert.Equal(volume, Player(player).volume);
    }

    [Fact]
    public void The_effects_switch_sets_every_player_but_the_menu_music()
    {
        // The menu music gets a volume that is neither 0 nor 1, so a switch that touched player 0
        // by mistake would show in both lists.
        Player(0).volume = 0.25f;
        manager.CallSFXMute();
        Assert.Equal(new[] { 0.25f, 0f, 0f, 0f, 0f, 0f }, manager.myAudios.Select(p => p.volume));
        manager.CallSFXOn();
        // Switching on restores a level for each player and not one common value: the two smash
        // players 1 and 2 return to 0.25, and players 3 to 5 to full volume.
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 1f, 1f, 1f }, manager.myAudios.Select(p => p.volume));
    }

    [Fact]
    public void Music_off_silences_the_menu_music_without_stopping_it_and_music_on_starts_it_again()
    {
        manager.CallMuteOff();
        Assert.True(Player(0).isPlaying);
        Assert.Equal(0.25f, Player(0).volume);
        host.RunFrames(30);

        manager.CallMuteOn();
        Assert.Equal(0f, Player(0).volume);
        host.RunFrames(30);
        Assert.True(Player(0).isPlaying);
        // The host steps 60 frames a second, so the 30 frames before muting and the 30 after it
        // add up to 1 second. A position of 1 proves that the muted music kept running.
        Assert.Equal(1f, Player(0).time, 3);

        manager.CallMuteOff();
        Assert.Equal(0.25f, Player(0).volume);
        Assert.True(Player(0).isPlaying);
        // Position 0 after a position of 1 second shows that switching the music on restarts it
        // and does not merely raise the volume.
        Assert.Equal(0f, Player(0).time);
    }

    [Fact]
    public void Smashes_take_the_two_smash_players_in_turn_with_either_crunch()
    {
        // sfxTarget names the player that the next smash will take. It begins at 1, so the calls
        // below use player 1, then 2, then 1 again, and the value read after each call is 2, 1, 2.
        CitySmash.Platform.Random.InitState(7);
        manager.PlayBeatBuilding();
        host.RunFrames(6);
        Assert.True(Player(1).isPlaying);
        Assert.False(Player(2).isPlaying);
        Assert.Equal(2, manager.sfxTarget);

        manager.PlayBeatBuilding();
        host.RunFrames(6);
        Assert.True(Player(2).isPlaying);
        Assert.Equal(1, manager.sfxTarget);

        // The third goes back to player 1 and starts it again from the top.
        manager.PlayBeatBuilding();
        Assert.Equal(0f, Player(1).time);
        // Player 2 has already run six frames, and its position must stay above 0: restarting one
        // smash player leaves the other ringing.
        Assert.True(Player(2).time > 0f);
        Assert.Equal(2, manager.sfxTarget);

        var used = new HashSet<AudioClip>();
        for (int i = 0; i < 40; i++)
        {
            manager.PlayBeatBuilding();
            // The target has already moved on when it is read, so the player just used is the
            // other one: a target of 1 means that player 2 has sounded.
            used.Add(Player(manager.sfxTarget == 1 ? 2 : 1).clip!);
        }
        // Set equality asks for both crunches and no third clip. Forty smashes make it very
        // unlikely that one of the two is missed by chance.
        Assert.Equal(new HashSet<AudioClip> { Clip(0), Clip(1) }, used);
        Assert.False(Player(3).isPlaying);
    }

    [Fact]
    public void A_smash_sound_draws_nothing_from_the_game_generator()
    {
        // A stage must play alike with its sounds and without them (a run in the window is replayed headless, silent).
        host.RunFrames(2);
        CitySmash.Platform.Random.InitState(7);
        // The state is taken after the first frames and the seeding, so a difference at the end
        // can come only from the ten smash calls.
        var before = CitySmash.Platform.Random.GetState();
        for (int i = 0; i < 10; i++) manager.PlayBeatBuilding();
        Assert.Equal(before, CitySmash.Platform.Random.GetState());
    }

    [Fact]
    public void The_rocket_starts_again_from_the_top_when_it_is_already_playing()
    {
        manager.RocketSound();
        host.RunFrames(30);
        // Thirty frames at 60 a second make 0.5 seconds, which proves that the sound was under way
        // before the second call.
        Assert.Equal(0.5f, Player(3).time, 3);
        manager.RocketSound();
        Assert.True(Player(3).isPlaying);
        Assert.Equal(0f, Player(3).time);
    }

    [Fact]
    public void Changing_the_music_fades_out_over_fifteen_frames_and_in_again_half_a_second_after_the_call()
    {
        var music = Player(5);
        music.clip = Clip(15);
        music.Play();

        // Index k in these lists is the state after k frames, with index 0 recorded straight after
        // the call, before a frame runs. The 50 frames that follow give 51 entries.
        var volumes = new List<float>();
        var playing = new List<bool>();
        var onMain = new List<bool>();
        void Record()
        {
            volumes.Add(music.volume);
            playing.Add(music.isPlaying);
            onMain.Add(music.clip == Clip(13));
        }

        manager.ChangeBGM(BGMIndexes.main);
        Record();
        for (int frame = 1; frame <= 50; frame++)
        {
            host.RunFrame();
            Record();
        }

        // The fade-out falls in 14 equal steps: full volume at index 0, 0.5 at index 7 and silence
        // at index 14. The old clip must stay in place until then, and the swap shows at index 15.
        for (int k = 0; k <= 14; k++)
        {
            Assert.Equal(1f - k / 14f, volumes[k], 5);
            Assert.False(onMain[k]);
        }
        Assert.True(onMain[15]);
        // Changing the clip stops the player; it is silent until the fade-in starts it.
        Assert.All(playing.GetRange(15, 15), p => Assert.False(p));
        // Frame 30 is half a second after the call. The fade-in mirrors the fade-out, from 0 at
        // index 30 through 0.5 at 37 to full volume at 44.
        for (int k = 30; k <= 44; k++)
        {
            Assert.True(playing[k]);
            Assert.Equal((k - 30) / 14f, volumes[k], 5);
        }
        // The range starts at 44 and takes 7 entries, so it reaches the last index, 50; the range
        // of 36 from index 15 below ends there too. Volume and clip must hold once the change is
        // done.
        Assert.All(volumes.GetRange(44, 7), v => Assert.Equal(1f, v));
        Assert.All(onMain.GetRange(15, 36), Assert.True);
    }

    [Fact]
    public void With_music_off_changing_the_music_only_swaps_the_clip()
    {
        // The flag must be set before the call. Sixty frames would cover both fades, so a player
        // that is still stopped and at volume 1 shows that no fade ran.
        SaveManager.PlayerData.bgmMute = true;
        manager.ChangeBGM(BGMIndexes.bossWin);
        Assert.Same(Clip(16), Player(5).clip);
        host.RunFrames(60);
        Assert.False(Player(5).isPlaying);
        Assert.Equal(1f, Player(5).volume);
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        // The scene builds another manager on each load, so two loads put two rivals up against
        // the one from the constructor.
        SceneManager.RegisterScene("SoundManagerTestScene", () => EffectSoundManager.Create());
        manager.CallSFXMute();
        host.LoadScene("SoundManagerTestScene");
        host.LoadScene("SoundManagerTestScene");
        // One more frame gives the later copy's removal time to take effect before the managers
        // are counted.
        host.RunFrame();

        Assert.Same(manager, EffectSoundManager.instance);
        Assert.False(manager.destroyed);
        Assert.Single(GameObject.FindObjectsOfType<EffectSoundManager>());
        // Volumes stay as last set.
        Assert.Equal(0f, Player(3).volume);
    }
}
