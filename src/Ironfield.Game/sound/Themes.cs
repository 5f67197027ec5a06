using Ironfield.Engine.Audio;
using static Ironfield.Game.Sound.Instrument;

namespace Ironfield.Game.Sound;

/// <summary>The game's own music: a march for the title, a mission theme in two layers, and two stings.</summary>
internal static class Themes
{
    private static SoundClip Clip(string name, float[] s) => new(name, Score.Rate, s, SoundRank.Vital);

    // Roots and chords per bar, as MIDI numbers.
    private static readonly int[] TitleRoots = [38, 38, 34, 34, 31, 31, 33, 33, 38, 41, 34, 36, 31, 34, 33, 33];
    private static readonly int[][] TitleChords =
    [
        [62, 65, 69], [62, 65, 69], [58, 62, 65], [58, 62, 65], [55, 58, 62], [55, 58, 62], [57, 61, 64], [57, 61, 64],
        [62, 65, 69], [60, 65, 69], [58, 62, 65], [60, 64, 67], [55, 58, 62], [58, 62, 65], [57, 61, 64], [57, 61, 64],
    ];

    // The horn's tune over the second half: (bar, beat, beats, note).
    private static readonly (int Bar, float Beat, float Beats, int Midi)[] TitleTune =
    [
        (8, 0, 2, 74), (8, 2, 1, 72), (8, 3, 1, 74), (9, 0, 3, 77), (9, 3, 1, 76), (10, 0, 2, 74), (10, 2, 1, 72), (10, 3, 1, 70),
        (11, 0, 4, 72), (12, 0, 2, 70), (12, 2, 1, 69), (12, 3, 1, 67), (13, 0, 2, 70), (13, 2, 2, 74), (14, 0, 3, 73), (14, 3, 1, 69),
        (15, 0, 4, 73),
    ];

    /// <summary>A slow march in D minor, sixteen bars that loop: strings and a rolling bass, the horn's tune in the second half.</summary>
    public static SoundClip Title(string name)
    {
        var score = new Score(bpm: 84f, beats: 64f, loops: true, seed: 41);
        for (int bar = 0; bar < 16; bar++)
        {
            float at = bar * 4f;
            score.Chord(Strings, at, 4f, 0.5f, TitleChords[bar]);
            int root = TitleRoots[bar];
            foreach (var b in new[] { 0f, 1f, 1.5f, 2f, 3f, 3.5f }) score.Note(Bass, at + b, 0.45f, root, b % 1f == 0f ? 0.7f : 0.45f);
            score.Note(Timpani, at, 2f, root, 0.45f);
            score.Hits(Snare, [at + 1f, at + 3f, at + 3.75f], velocity: 0.18f);
            if (bar < 8)
                for (int k = 0; k < 8; k++) score.Note(Pluck, at + k * 0.5f, 0.5f, TitleChords[bar][k % 3] + 12, 0.2f);
        }
        foreach (var (bar, beat, beats, midi) in TitleTune) score.Note(Brass, bar * 4f + beat, beats, midi, 0.45f);
        return Clip(name, score.Finish(0.5f));
    }

    private static readonly int[] MissionRoots = [40, 36, 38, 35, 40, 36, 33, 35];
    private static readonly int[][] MissionChords =
    [
        [55, 59, 64], [55, 60, 64], [54, 57, 62], [54, 59, 62], [55, 59, 64], [55, 60, 64], [57, 60, 64], [54, 59, 63],
    ];

    /// <summary>The mission's quiet layer in E minor: held strings, a walking bass, a soft pulse.</summary>
    public static SoundClip MissionCalm(string name)
    {
        var score = new Score(bpm: 100f, beats: 32f, loops: true, seed: 42);
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4f;
            score.Chord(Strings, at, 4f, 0.45f, MissionChords[bar]);
            for (int b = 0; b < 4; b++) score.Note(Bass, at + b, 0.8f, MissionRoots[bar], b == 0 ? 0.6f : 0.4f);
            for (int k = 0; k < 8; k++) score.Note(Hat, at + k * 0.5f, 0.1f, 60, k % 2 == 0 ? 0.25f : 0.15f);
            if (bar % 2 == 1) score.Note(Pluck, at + 2.5f, 0.5f, MissionChords[bar][2] + 12, 0.25f);
        }
        return Clip(name, score.Finish(0.45f));
    }

    /// <summary>The mission's layer for when the enemy is close: drums that drive and brass that stabs, over the same bars.</summary>
    public static SoundClip MissionTension(string name)
    {
        var score = new Score(bpm: 100f, beats: 32f, loops: true, seed: 43);
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4f;
            score.Hits(Kick, [at, at + 1f, at + 2f, at + 2.5f, at + 3f], velocity: 0.8f);
            score.Hits(Snare, [at + 1f, at + 3f], velocity: 0.55f);
            for (int k = 0; k < 16; k++) score.Note(Hat, at + k * 0.25f, 0.1f, 60, k % 4 == 0 ? 0.5f : 0.3f);
            if (bar % 2 == 1)
                for (int k = 0; k < 4; k++) score.Note(Tom, at + 3f + k * 0.25f, 0.25f, 45 - 2 * k, 0.55f);
            foreach (var b in new[] { 0.5f, 1.5f, 2.75f }) score.Chord(Brass, at + b, 0.3f, 0.5f, MissionRoots[bar] + 12, MissionRoots[bar] + 19);
            for (int k = 0; k < 8; k++) score.Note(Bass, at + k * 0.5f, 0.35f, MissionRoots[bar] + (k % 2 == 0 ? 0 : 12), 0.35f);
        }
        return Clip(name, score.Finish(0.5f));
    }

    /// <summary>A stage won: a rising call on the horns, a C major chord, the timpani.</summary>
    public static SoundClip Victory(string name)
    {
        var score = new Score(bpm: 120f, beats: 8f, loops: false, seed: 44);
        score.Note(Brass, 0f, 0.3f, 67, 0.6f).Note(Brass, 1f / 3f, 0.3f, 72, 0.6f).Note(Brass, 2f / 3f, 0.3f, 76, 0.6f);
        score.Note(Brass, 1f, 1.8f, 79, 0.7f);
        score.Chord(Brass, 3f, 4.5f, 0.8f, 60, 64, 67, 72);
        score.Chord(Strings, 3f, 5f, 0.6f, 48, 55, 64, 76);
        score.Note(Timpani, 1f, 1f, 36, 0.7f);
        for (int k = 0; k < 6; k++) score.Note(Timpani, 3f + k * 0.125f, 0.2f, 36, 0.25f + 0.08f * k);
        score.Note(Timpani, 3.75f, 1f, 43, 0.8f);
        return Clip(name, score.Finish(0.6f));
    }

    /// <summary>A stage lost: a slow fall from A minor through F to a low A, under one stroke of the timpani.</summary>
    public static SoundClip Defeat(string name)
    {
        var score = new Score(bpm: 76f, beats: 9f, loops: false, seed: 45);
        score.Chord(Strings, 0f, 2f, 0.55f, 57, 60, 64);
        score.Chord(Strings, 2f, 2f, 0.55f, 53, 57, 60);
        score.Chord(Strings, 4f, 1.8f, 0.55f, 52, 56, 59);
        score.Chord(Strings, 6f, 3f, 0.6f, 45, 52, 57);
        score.Note(Brass, 0f, 1.8f, 69, 0.45f).Note(Brass, 2f, 1.8f, 65, 0.45f).Note(Brass, 4f, 1.8f, 64, 0.45f).Note(Brass, 6f, 3f, 57, 0.5f);
        score.Note(Bass, 6f, 3f, 33, 0.6f);
        score.Note(Timpani, 0f, 1f, 33, 0.6f).Note(Timpani, 6f, 2f, 33, 0.8f);
        return Clip(name, score.Finish(0.55f));
    }
}
