/*
 * Creates the music player and, when the pause panel has a layer, the card that controls it. The
 * buttons call MusicPlayer methods by name, and the slider reports to a musicChange component.
 * BuildMusicPanel must run after BuildPausePanel, which sets the panel read here.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using static Curbside.Game.Content.Scenes.UiBuild;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

// The music card beside the pause card: scan, play, stop, previous, next, the song's name and the volume slider.
internal static partial class DrivingScreenUi
{
    static void BuildMusicPanel(Entity root, MainGameplay main)
    {
        // The player lives outside the pause panel, so a song goes on repeating while the panel is hidden.
        var holder = new Entity("MusicPlayer", root);
        var player = holder.Add<MusicPlayer>();
        player.main = main;
        player.audiosource_player = holder.Add(new AudioSource { Spatial = false, Volume = 1f });

        var layer = main.Panel_Pause?.main_obj;
        // Without a pause layer the player still exists, but has no card and no song_name label.
        if (layer == null) return;
        // Spans x 320 to 620, leaving 30 units to the pause card's edge at 290 and 20 to the
        // reference screen's edge at 640.
        var card = Box(layer, "music_card", Centre, new(470, 10), new(300, 440), CardSolid).Entity;
        Text(card, "title", Centre, new(0, 176), new(260, 44), "MUSIC", 32, Ink);
        Box(card, "divider", Centre, new(0, 146), new(260, 2), new Vector4(1, 1, 1, 0.15f));
        var name = Text(card, "song_name", Centre, new(0, 104), new(270, 60), "PRESS SCAN", 18, Accent);
        name.Wrap = true;
        name.MaxLines = 2;
        player.song_name = name;
        MusicButton(card, "btn_scan", new(0, 40), new(240, 52), "SCAN", player, nameof(MusicPlayer.ScanSongs));
        MusicButton(card, "btn_prev", new(-85, -26), new(70, 52), "<<", player, nameof(MusicPlayer.Prev));
        MusicButton(card, "btn_play", new(0, -26), new(80, 52), "PLAY", player, nameof(MusicPlayer.Play), BtnAccent);
        MusicButton(card, "btn_next", new(85, -26), new(70, 52), ">>", player, nameof(MusicPlayer.Next));
        MusicButton(card, "btn_stop", new(0, -90), new(240, 46), "STOP", player, nameof(MusicPlayer.Stop));

        Text(card, "volume_caption", Centre, new(0, -142), new(240, 24), "VOLUME", 16, Muted);
        var slider = Child<Slider>(card, "volume_slider", Centre, new(0, -178), new(240, 30));
        slider.BackColor = BtnNormal;
        slider.FillColor = Cool;
        slider.ThumbColor = Accent;
        slider.ThumbSize = 30f;
        // Shows the stored volume before the change action is attached, so this first value cannot
        // trigger changeVolume.
        slider.SetValueQuietly(Level.GetVolume());
        var volume = slider.Entity.Add<musicChange>();
        volume.musicSlider = slider;
        slider.ChangeActions.Add(new UiAction(volume, nameof(musicChange.changeVolume)));
    }

    /// <summary>
    /// Wires the click straight to the player, without the InputController that TextButton
    /// attaches. Callers pass nameof, so renaming a player method cannot leave a stale string. A
    /// null colour gives the standard button look.
    /// </summary>
    static void MusicButton(Entity card, string name, Vector2 pos, Vector2 size, string text, MusicPlayer player, string method, Vector4? normal = null)
    {
        var b = StyledButton(card, name, Centre, pos, size, normal);
        b.Text = text;
        b.FontSize = 20;
        b.ClickActions.Add(new UiAction(player, method));
    }
}
