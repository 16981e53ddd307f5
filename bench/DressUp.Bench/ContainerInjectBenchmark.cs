using BenchmarkDotNet.Attributes;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;

namespace DressUp.Bench;

/// <summary>
/// What the container costs per template copy: every copy is handed to it before it wakes, so it must not inspect
/// the copy's types again each time. A copy of 40 objects, one component each, 8 of them with an injection method.
/// </summary>
[MemoryDiagnoser]
public class ContainerInjectBenchmark
{
    private HeadlessHost _host = null!;
    private DiContainer _container = null!;
    private SceneObject _template = null!;

    public interface IDependency
    {
    }

    public sealed class Dependency : IDependency
    {
    }

    public sealed class Plain : Behaviour
    {
        public int Value;
    }

    public sealed class Injected : Behaviour
    {
        public IDependency? Dependency;

        [Inject]
        public void Construct(IDependency dependency, ILog? log) => Dependency = dependency;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _container = new DiContainer(_host.Engine);
        _container.Bind<IDependency>().To<Dependency>().AsSingle();
        _container.Build();
        _template = SceneObject.CreateTemplate("template");
        for (int i = 0; i < 40; i++)
        {
            var child = SceneObject.CreateTemplate("child" + i);
            child.SetParent(_template);
            if (i % 5 == 0)
            {
                child.AddComponent<Injected>();
            }
            else
            {
                child.AddComponent<Plain>().Value = i;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _container.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "copy a 40-object template, injected by the container, and destroy it")]
    public void CopyAndInject()
    {
        var copy = SceneObject.Instantiate(_template);
        SceneObject.DestroyImmediate(copy);
    }

    [Benchmark(Description = "inject the 40 objects of a live copy again (already injected: look-ups only)")]
    public void InjectAgain() => _container.InjectSceneObject(_live ??= SceneObject.Instantiate(_template));

    private SceneObject? _live;
}
