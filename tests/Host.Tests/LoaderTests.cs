using System.Runtime.InteropServices;
using Xiangqi.Host;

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
}
