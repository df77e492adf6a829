using System.Runtime.InteropServices;

namespace Xiangqi.Host.Tests;

public class LoaderTests
{
    [Theory]
    [InlineData(Architecture.X64, "x86_64")]
    [InlineData(Architecture.Arm64, "arm64-v8a")]
    [InlineData(Architecture.Arm, "armeabi-v7a")]
    [InlineData(Architecture.X86, "x86")]
    public void The_abi_is_named_as_a_phone_names_it(Architecture architecture, string abi) =>
        Assert.Equal(abi, Loader.AbiOf(architecture));

    [Fact]
    public void Only_an_existing_folder_inside_the_data_directory_is_adopted()
    {
        var data = Path.Combine(Path.GetTempPath(), "xiangqi-loader-" + Guid.NewGuid().ToString("N"));
        var patch = Directory.CreateDirectory(Path.Combine(data, "Version_3")).FullName;
        try
        {
            var loader = new Loader(data);
            Assert.NotEmpty(loader.use_data_dir(Path.GetTempPath(), "")!);
            Assert.NotEmpty(loader.use_data_dir(Path.Combine(data, "Version_4"), "")!);
            Assert.NotEmpty(loader.use_data_dir(data + "/../elsewhere", "")!);
            Assert.Null(loader.AdoptedFolder);

            Assert.Null(loader.use_data_dir(data + "/Version_3", ""));
            Assert.Equal(patch, new Loader(data).AdoptedFolder);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void At_launch_the_patches_older_than_the_adopted_one_are_deleted_without_following_a_link()
    {
        var data = Path.Combine(Path.GetTempPath(), "xiangqi-loader-" + Guid.NewGuid().ToString("N"));
        var outside = Directory.CreateDirectory(data + "-outside").FullName;
        try
        {
            foreach (var v in new[] { 1, 2, 3 })
                File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(data, "Version_" + v)).FullName, "hot"), v.ToString());
            foreach (var name in new[] { "ALLFix_V1.zip", "ALLFix_V1.bin", "ALLFix_V2.zip", "ALLFix_V3.bin", "store.json", "Version_notes.txt" })
                File.WriteAllText(Path.Combine(data, name), name);
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
            Directory.CreateSymbolicLink(Path.Combine(data, "Version_0"), outside);
            File.CreateSymbolicLink(Path.Combine(data, "ALLFix_V0.zip"), Path.Combine(outside, "keep.txt"));
            Assert.Null(new Loader(data).use_data_dir(Path.Combine(data, "Version_2"), ""));

            var resources = new Xiangqi.Engine.TextResources(Path.Combine(data, "shipped"));
            Assert.NotNull(new Loader(data).AdoptAtLaunch(resources));

            Assert.Equal(
                new[] { "ALLFix_V2.zip", "ALLFix_V3.bin", Loader.RecordFileName, "Version_2", "Version_3", "Version_notes.txt", "store.json" }.Order(StringComparer.Ordinal),
                Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            Assert.Equal("2", resources.Load("hot"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }
}
