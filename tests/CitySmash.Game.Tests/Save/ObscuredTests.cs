/*
 * Checks that the Obscured types behave like the plain values they wrap while their fields hold
 * something else. The value tests convert a plain value in and back and compare it with a second
 * instance made separately. The memory test reads the private fields by reflection, with
 * StoredFields walking down to the primitives.
 */
using System.Reflection;
using CitySmash.Game.Save;

namespace CitySmash.Game.Tests.Save;

public class ObscuredTests
{
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    public void IntKeepsItsValue(int v)
    {
        ObscuredInt o = v;
        Assert.Equal(v, (int)o);
        Assert.True(o == new ObscuredInt(v));
        // Equal values must hash alike, or lookups in hashed collections would miss them.
        Assert.Equal(new ObscuredInt(v).GetHashCode(), o.GetHashCode());
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(0L)]
    [InlineData(9876543210L)]
    [InlineData(long.MaxValue)]
    public void LongKeepsItsValue(long v)
    {
        ObscuredLong o = v;
        Assert.Equal(v, (long)o);
        Assert.True(o == new ObscuredLong(v));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Player/One")]
    [InlineData("名前 😀 ÿ")]
    public void StringKeepsItsValue(string? v)
    {
        ObscuredString o = v;
        Assert.Equal(v, (string?)o);
        Assert.True(o == new ObscuredString(v));
        // Null and the empty string must stay distinct: only the empty one may equal an obscured
        // empty string.
        Assert.Equal(v == "", o == new ObscuredString(""));
    }

    [Fact]
    public void BoolAndCountingWorkThroughThePlainValue()
    {
        ObscuredBool t = true, f = false;
        Assert.True(t);
        Assert.False(f);
        // A default value was never given a plain one, yet must read as false, and the int below
        // as 0.
        Assert.True(default(ObscuredBool) == f);
        ObscuredInt level = 4;
        level++;
        level += 2;
        Assert.Equal(7, (int)level);
        Assert.Equal(0, (int)default(ObscuredInt));
    }

    [Fact]
    public void MemoryDoesNotHoldThePlainValue()
    {
        const int plain = 0x5EED1234;
        Assert.DoesNotContain(plain, StoredFields(new ObscuredInt(plain)));
        const long plainLong = 0x5EED1234ABCDL;
        Assert.DoesNotContain(plainLong, StoredFields(new ObscuredLong(plainLong)));

        // The field is found by its name, so renaming hidden in ObscuredString breaks this test at
        // run time, not at build time.
        var chars = (char[])typeof(ObscuredString).GetField("hidden", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(new ObscuredString("aaaaaaaa"))!;
        Assert.NotEqual("aaaaaaaa", new string(chars));
    }

    // Every primitive the value holds, looking inside the structs it is made of.
    private static IEnumerable<object> StoredFields(object value) =>
        value.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic).SelectMany(f =>
        {
            var v = f.GetValue(value)!;
            // Stopping at primitives ends the recursion, since a primitive such as int has a
            // private field of its own type.
            return v.GetType().IsPrimitive ? [v] : StoredFields(v);
        });
}
