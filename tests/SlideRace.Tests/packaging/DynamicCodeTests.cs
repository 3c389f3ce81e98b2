using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using SlideRace.Tests.Desktop;

namespace SlideRace.Tests.Packaging;

/// <summary>
/// Under Wine's W^X the runtime fails as it frees a dynamic method, so the game and the libraries it ships make
/// none: no emitted code, no compiled expression trees or regular expressions, and no event sources, which build
/// their manifests by reflection when the system's tracing turns them on.
/// </summary>
public sealed class DynamicCodeTests
{
    static readonly string BuildFolder = Path.GetDirectoryName(DesktopProgram.FindDll());

    public static TheoryData<string> ShippedAssemblies => new()
    {
        "SlideRace.Desktop.dll", "SlideRace.dll", "SlideRace.Engine.dll",
        "Raylib-cs.dll", "Microsoft.Data.Sqlite.dll", "SQLitePCLRaw.core.dll", "SQLitePCLRaw.batteries_v2.dll",
        "SQLitePCLRaw.provider.e_sqlite3.dll", "Tmds.DBus.Protocol.dll", "StbImageSharp.dll",
    };

    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void TheAssemblyMakesNoDynamicMethods(string file)
    {
        using var stream = File.OpenRead(Path.Combine(BuildFolder, file));
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();

        var found = new List<string>();
        foreach (var handle in metadata.TypeReferences)
        {
            var type = metadata.GetTypeReference(handle);
            if (metadata.GetString(type.Namespace) == "System.Reflection.Emit") found.Add("System.Reflection.Emit." + metadata.GetString(type.Name));
        }
        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            string name = metadata.GetString(member.Name);
            string owner = OwnerName(metadata, member.Parent);
            if (owner.StartsWith("System.Linq.Expressions.", StringComparison.Ordinal) && name == "Compile") found.Add(owner + ".Compile");
        }

        Assert.True(found.Count == 0, $"{file} uses {string.Join(", ", found.Distinct())}");
    }

    [Fact]
    public void NoRegularExpressionIsCompiledAtRunTime()
    {
        // The generated expressions are compiled with the game; RegexOptions.Compiled would emit one at run time.
        var compiled = Directory.EnumerateFiles(Repository.PathOf("src"), "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(file => File.ReadAllText(file).Contains("RegexOptions.Compiled", StringComparison.Ordinal))
            .Select(file => Path.GetRelativePath(Repository.Root, file));

        Assert.Empty(compiled);
    }

    [Fact]
    public void TheBuildTurnsEventSourcesOff()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(BuildFolder, "SlideRace.Desktop.runtimeconfig.json")));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.True(properties.TryGetProperty("System.Diagnostics.Tracing.EventSource.IsSupported", out var supported) && !supported.GetBoolean(),
            "the build leaves event sources on");
    }

    static string OwnerName(MetadataReader metadata, EntityHandle parent)
    {
        if (parent.Kind == HandleKind.TypeReference)
        {
            var type = metadata.GetTypeReference((TypeReferenceHandle)parent);
            return metadata.GetString(type.Namespace) + "." + metadata.GetString(type.Name);
        }
        if (parent.Kind == HandleKind.TypeSpecification)
        {
            // A generic instance, such as Expression<Func<int>>: its blob names the generic type.
            var blob = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
            if (blob.ReadSignatureTypeCode() == SignatureTypeCode.GenericTypeInstance)
            {
                blob.ReadSignatureTypeCode();
                var generic = blob.ReadTypeHandle();
                if (generic.Kind == HandleKind.TypeReference) return OwnerName(metadata, generic);
            }
        }
        return "";
    }
}
