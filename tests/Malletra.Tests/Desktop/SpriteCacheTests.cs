/*
 * Plays a seeded computer-against-computer match for ten minutes of game time and checks how the
 * sprite cache behaves, with no window or GPU. The host draws each frame through SpriteDrawing,
 * which asks the cache for the round shapes, and the cache uploads to and releases from
 * CountedTextures, which keeps only byte counts. The test then compares the cache's budget, held
 * bytes and render count with what those two counted.
 */
using System.Numerics;
using Malletra.Desktop;
using Malletra.Engine.Hosting;
using Malletra.Engine.Raylib;
using Malletra.Engine.Rendering;
using Malletra.Match.Managers;
using Malletra.Scenes;
using Raylib_cs;
using Color = Malletra.Engine.Rendering.Color;

namespace Malletra.Tests.Desktop;

public class SpriteCacheTests
{
    [Fact]
    public void Ten_minutes_of_goals_in_a_window_keep_the_sprites_within_their_budget_and_the_steady_ones_cached()
    {
        var textures = new CountedTextures();
        using var sprites = new SpriteCache(textures) { BudgetBytes = SpriteCache.BudgetFor(1280, 720) };
        var options = CommandLine.Parse(["--left", "computer:hard", "--opponent", "hard", "--match", "endless", "--seed", "3"], out var error);
        Assert.Null(error);
        using var host = new GameHost(new HostOptions { RandomSeed = options!.Seed });
        var drawing = new SpriteDrawing(sprites);
        host.Rendering.Renderer = drawing;
        GameScenes.DefineAll(host.Scenes);
        host.Boot(PersistentScene.ScenePath);
        QuickStart.Arm(host, options.Match!.Value);
        int goals = 0;
        bool counting = false;
        // A window's frames are never all alike, so a growing shape meets new sizes at every goal.
        var jitter = new Random(7);
        // Time here is the sum of the frame lengths handed to the host, not the clock's. A frame
        // lasts between 13.3 and 20 ms, so the loop runs some 36,000 frames.
        for (double time = 0; time < 600;)
        {
            double frame = 1.0 / 75 + jitter.NextDouble() * (1.0 / 50 - 1.0 / 75);
            host.RunFrame(TimeSpan.FromSeconds(frame));
            time += frame;
            // The score manager may not be there in the first frames, so it is looked for after
            // each one. The flag stops a second subscription, which would count goals twice.
            if (!counting && host.Scenes.FindComponent<ScoreManager>() is { } score)
            {
                score.OnScore += (_, _) => goals++;
                counting = true;
            }
        }

        // With too few goals the growing rings would hardly press on the budget, and the checks
        // below would prove little.
        Assert.True(goals >= 20, $"only {goals} goals");
        // The peak is taken at each upload, so the cache has to make room before it uploads, not
        // after.
        Assert.True(textures.PeakBytes <= sprites.BudgetBytes, $"the sprites took {textures.PeakBytes / 1024 / 1024} MiB at most");
        Assert.Equal(textures.LiveBytes, sprites.HeldBytes);
        // Each goal's ring is drawn afresh, all else comes from the cache.
        Assert.True(sprites.Renders < drawing.Sprites / 20, $"{sprites.Renders} of {drawing.Sprites} sprites were rendered");

        // Disposed here to see the textures go, and again by the using declaration: the second
        // time must release nothing, or Release fails the test.
        sprites.Dispose();
        Assert.Equal(0, textures.LiveBytes);
    }

    /// <summary>Textures that only count their pixels.</summary>
    private sealed class CountedTextures : ISpriteTextures
    {
        /// <summary>
        /// Bytes by texture id, for the textures uploaded and not yet released.
        /// </summary>
        private readonly Dictionary<uint, long> _live = new();
        private uint _next;

        public long LiveBytes { get; private set; }

        public long PeakBytes { get; private set; }

        public Texture2D Upload(ReadOnlySpan<byte> rgba, int size)
        {
            Assert.Equal(4 * size * size, rgba.Length);
            // Ids start at 1, because Take treats 0 as no texture.
            var texture = new Texture2D { Id = ++_next, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _live.Add(texture.Id, rgba.Length);
            LiveBytes += rgba.Length;
            PeakBytes = Math.Max(PeakBytes, LiveBytes);
            return texture;
        }

        public void Release(Texture2D texture)
        {
            Assert.True(_live.Remove(texture.Id, out long bytes), $"texture {texture.Id} released twice");
            LiveBytes -= bytes;
        }
    }

    /// <summary>The round shapes of each frame taken from the cache, as the window's renderer takes them.</summary>
    private sealed class SpriteDrawing(SpriteCache sprites) : IRenderer2D
    {
        public int Sprites { get; private set; }

        public void FillRect(RectF rect, Color color)
        {
        }

        public void FillRoundedRect(RectF rect, float radius, Color color)
        {
            // The corner radius is held to half the shorter side: a 100 by 20 rectangle asked for
            // 16 gets 10. Below half a pixel no disc is taken.
            float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
            if (r >= 0.5f)
            {
                Take(sprites.Disc(r));
            }
        }

        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
        {
            float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
            // The ring's inner edge is the corner radius and the thickness is added outside it. A
            // radius of 0 still takes a ring, from 0 to the thickness.
            Take(sprites.Ring(r, r + thickness));
        }

        public void FillCircle(Vector2 center, float radius, Color color) => Take(sprites.Disc(radius));

        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Take(sprites.Outline(radius, thickness));

        /// <summary>
        /// Of the colour only the alpha goes into the halo's request, so halos that differ just in
        /// hue ask for the same sprite.
        /// </summary>
        public void FillHalo(Vector2 center, float radius, float reach, int layers, Color color) => Take(sprites.Halo(radius, reach, layers, color.A));

        public void FillSoftCircle(Vector2 center, float radius, Color color) => Take(sprites.Soft(radius));

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
        {
        }

        public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
        {
        }

        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

        private void Take(Texture2D texture)
        {
            Assert.NotEqual(0u, texture.Id);
            Sprites++;
        }
    }
}
