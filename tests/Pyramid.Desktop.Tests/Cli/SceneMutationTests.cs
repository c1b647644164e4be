using System.Globalization;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// Every kind of break, in every level scene, is refused at the file and line of the break. The seed
/// is fixed; tools/scene-mutations.sh runs the same with a thousand random breaks.
/// </summary>
public sealed class SceneMutationTests : IDisposable
{
    private readonly SceneMutations mutations = new();

    public void Dispose() => mutations.Dispose();

    public static TheoryData<string> Kinds() => [.. SceneMutations.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_break_of_each_kind_is_refused_where_it_is(string kind)
    {
        var random = new Random(16);
        foreach (var scene in mutations.Scenes)
        {
            var outcome = mutations.Try(scene, kind, random);
            Assert.True(outcome.AtTheBreak, $"{outcome.Mutation}: {outcome.Errors}");
        }
    }

    [Fact]
    public void Random_breaks_are_refused_where_they_are()
    {
        // PYRAMID_SCENE_MUTATIONS raises the count for the long form; the summary goes to PYRAMID_SOAK_REPORT.
        var count = int.TryParse(Environment.GetEnvironmentVariable("PYRAMID_SCENE_MUTATIONS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 30;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PYRAMID_SOAK_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 16;
        var random = new Random(seed);
        var outcomes = new List<SceneMutations.Outcome>();
        for (var i = 0; i < count; i++)
        {
            var scene = mutations.Scenes[random.Next(mutations.Scenes.Count)];
            var kind = SceneMutations.Kinds[random.Next(SceneMutations.Kinds.Length)];
            outcomes.Add(mutations.Try(scene, kind, random));
        }

        var summary = SceneMutations.Summary(outcomes, mutations.Scenes.Count) + $", seed {seed}";
        if (Environment.GetEnvironmentVariable("PYRAMID_SOAK_REPORT") is { Length: > 0 } report)
        {
            File.WriteAllLines(report, [summary, .. outcomes.Where(o => !o.AtTheBreak).Select(o => $"{o.Mutation}: {o.Errors}")]);
        }

        var missed = outcomes.Where(o => !o.AtTheBreak).Select(o => $"{o.Mutation}: {o.Errors}").ToList();
        Assert.True(missed.Count == 0, summary + "\n" + string.Join("\n", missed.Take(10)));
    }
}
