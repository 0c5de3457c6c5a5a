/*
 * Checks the JSON parser on short texts: what it accepts beyond strict JSON, the line, column and
 * path it keeps for each value, and the errors it gives for malformed input. Parse reports a
 * syntax error through the document's Error, so the tests read Error and Root and expect no
 * exception.
 */
using GutRush.Engine.Content;

namespace GutRush.Engine.Tests.Content;

public class JsonParserTests
{
    [Fact]
    public void CommentsAndTrailingCommasAreAllowedAndPositionsKept()
    {
        var doc = JsonParser.Parse("f.json", "\uFEFF// head\n{ /* a\n b */ \"a\": [1, 2.5e1, -0,],\n  \"b\": { \"c\": \"\\u0434\\\"\\n\", },\n}");

        Assert.Null(doc.Error);
        var a = doc.Root!.Get("a")!;
        Assert.Equal((3, 12), (a.Line, a.Column));
        Assert.Equal((3, 7), (a.KeyLine, a.KeyColumn));
        Assert.Equal(new[] { 1.0, 25.0, 0.0 }, a.Items.Select(i => i.Number));
        // IsInteger goes by how the number is written: 2.5e1 is 25 and still not an integer, while
        // -0 is one.
        Assert.Equal(new[] { true, false, true }, a.Items.Select(i => i.IsInteger));
        var c = doc.Root.Get("b")!.Get("c")!;
        Assert.Equal("д\"\n", c.String);
        Assert.Equal("$.b.c", c.Path);
        Assert.Equal("$.a[1]", a.Items[1].Path);
    }

    [Fact]
    public void KeysThatAreNotPlainNamesAreQuotedInPaths()
    {
        var doc = JsonParser.Parse("f.json", """{ "Child/Grand:Door.opened": { "签到金币": 1 } }""");

        Assert.Equal("$[\"Child/Grand:Door.opened\"].签到金币", doc.Root!.Items[0].Items[0].Path);
    }

    [Theory]
    [InlineData("", 1, 1, "the file is empty")]
    [InlineData("{ \"a\": 1 \"b\": 2 }", 1, 10, "expected ',' or '}' after the member \"a\"")]
    [InlineData("{\n  \"a\": [1, 2\n}", 3, 1, "expected ',' or ']' in the array")]
    [InlineData("{ \"a\": tru }", 1, 8, "unexpected 't' where a value should be")]
    [InlineData("{ \"a\": \"x\n\" }", 1, 8, "the string is never closed on its line")]
    [InlineData("{ \"a\": 01 }", 1, 9, "unexpected '1' in a number")]
    [InlineData("{ \"a\": 1e999 }", 1, 8, "the number is too large")]
    [InlineData("{ \"a\": 1, \"a\": 2 }", 1, 11, "the member \"a\" appears twice")]
    [InlineData("{ \"a\": \"\\x\" }", 1, 9, "unknown escape")]
    [InlineData("/* never closed", 1, 1, "the comment is never closed")]
    [InlineData("{ \"a\": 1 } 2", 1, 12, "after the end of the document")]
    [InlineData("{ a: 1 }", 1, 3, "expected a member name in double quotes")]
    [InlineData("[1,,2]", 1, 4, "unexpected ','")]
    public void MalformedTextIsReportedWithLineAndColumn(string text, int line, int column, string message)
    {
        var doc = JsonParser.Parse("f.json", text);

        Assert.NotNull(doc.Error);
        Assert.Equal((line, column), (doc.Error!.Line, doc.Error.Column));
        Assert.Contains(message, doc.Error.Message);
        // An error leaves no partial tree behind.
        Assert.Null(doc.Root);
    }

    [Fact]
    public void DeepNestingIsAnErrorNotAStackOverflow()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so depth has
        // to be limited by the parser.
        var doc = JsonParser.Parse("f.json", new string('[', 100_000));

        Assert.Contains("nested deeper than", doc.Error!.Message);
    }

    [Fact]
    public void AnErrorInsideNestedValuesNamesItsPath()
    {
        // The comma after "X" is missing, so the path is that of the object being read.
        var doc = JsonParser.Parse("f.json", """{ "objects": [ { "name": "A", "components": [ { "type": "X" "fields": {} } ] } ] }""");

        Assert.Equal("$.objects[0].components[0]", doc.Error!.JsonPath);
    }
}
