using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Builds the race world into a host: course, trough, tower, pool, finish, scenery, level groups and rival paths.</summary>
public static class SlideWorldBuilder
{
    /// <summary>
    /// Makes the meshes every build shares on worker threads side by side (the slide; the supports, tower, pool and
    /// finish; the level pieces; each scenery theme), so the first build finds them made. Each piece plans its own
    /// course, so no two threads share one.
    /// </summary>
    public static Task Prepare(SlideAssets assets)
    {
        var pieces = new List<Task>
        {
            Task.Run(() => SlideMeshBuilder.Build(new SlideCourse(), assets)),
            Task.Run(() =>
            {
                var course = new SlideCourse();
                SupportBuilder.Build(course, assets);
                TowerBuilder.Build(course, assets);
                PoolBuilder.Build(course, assets);
                FinishBuilder.Build(course, assets);
            }),
            Task.Run(() => LevelLayouts.Build(new SlideCourse(), assets, assets.Get("level.layouts", LevelLayout.All))),
        };
        var themes = EnvironmentBuilder.Themes(new SlideCourse(), assets);
        foreach (var theme in themes)
        {
            pieces.Add(Task.Run(() => theme.Ground(assets)));
            pieces.Add(Task.Run(() => theme.Props(assets)));
        }
        return Task.WhenAll(pieces);
    }

    /// <summary>
    /// Builds and adds every root to the host, with a level group and rival paths per level of the table (the game's
    /// unless another is handed in); the heavy meshes come from the assets' cache after the first build.
    /// </summary>
    public static SlideWorld Build(GameHost host, SlideAssets assets, IReadOnlyList<LevelDesign> designs = null)
    {
        var course = new SlideCourse();
        designs ??= LevelDesign.All;
        // The game's own table is laid out once per run; another is laid out for its build.
        var layouts = designs == LevelDesign.All ? assets.Get("level.layouts", LevelLayout.All) : LevelLayout.Of(designs);

        var slide = SlideMeshBuilder.Build(course, assets);
        slide.Children.Add(SupportBuilder.Build(course, assets));
        slide.Children.Add(TowerBuilder.Build(course, assets));
        var pool = PoolBuilder.Build(course, assets);
        var finish = FinishBuilder.Build(course, assets);
        var env = EnvironmentBuilder.Build(course, assets);
        var levels = LevelLayouts.Build(course, assets, layouts);
        var levelRoot = new GameObject("Levels");
        foreach (var level in levels) levelRoot.Children.Add(level);
        var paths = RacePaths.Build(course, designs);

        var roots = new List<GameObject> { course.Object, slide, pool.Root, pool.StartPos, finish.Root, env.Sky, env.Sun };
        roots.AddRange(env.Env);
        roots.Add(levelRoot);
        roots.Add(paths.Root);
        foreach (var root in roots) host.Add(root);

        return new SlideWorld
        {
            MainPath = course.Object,
            MainSpline = course.Path,
            Course = course,
            SlideMaterial = assets.SlideMaterial,
            Slidetex = assets.Slidetex,
            Env = env.Env,
            Pool = pool.Root,
            StartPos = pool.StartPos,
            Destination = finish.Destination,
            Water = pool.Water,
            GameLevels = levels,
            Paths = paths.Paths,
            Paths1 = paths.Paths1,
            Layouts = layouts,
            TowerTop = TowerBuilder.PlatformTop(course),
            StartPosition = course.Path.PositionAt(0),
            StartRotation = course.RotationAt(0),
            WaterLevel = course.WaterLevel,
            Roots = roots,
        };
    }
}
