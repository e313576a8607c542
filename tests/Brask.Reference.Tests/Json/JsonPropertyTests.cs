/*
 * Checks the codec on generated graphs instead of chosen examples. Two tests encode graphs from
 * JsonGraphGenerator, decode them and require Difference to find nothing, one with the standard
 * test codec and one with beautified and escaped output. The third damages encoded graphs in many
 * ways and allows only a fixed set of exception types, with intact samples mixed in. The seeds are
 * fixed, so a failure repeats as long as the generator's draws stay the same.
 */
using System.Text;
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

/// <summary>What the writer produces, our reader reads back equal; what is broken fails with the codec's own error.</summary>
public class JsonPropertyTests
{
    private const int Graphs = 3000;

    [Fact]
    public void Generated_graphs_read_back_equal()
    {
        var codec = JsonTestTypes.Codec();
        var generator = new JsonGraphGenerator(20240601);
        // The comparison itself must see differences deep in a graph.
        Assert.NotNull(JsonGraphGenerator.Difference(
            new Holder { shapes = new() { new Circle { radius = 0.0 } } }, new Holder { shapes = new() { new Circle { radius = -0.0 } } }));
        for (var i = 0; i < Graphs; i++)
        {
            // Every third graph is a Holder, which gives 1000 of them and 2000 of Everything.
            object graph = i % 3 == 0 ? generator.Holder(2) : generator.Everything(2);
            // For every fifth graph neither side is told the type, so the text itself has to name
            // it for the reader to rebuild the same one.
            var declared = i % 5 == 0 ? typeof(object) : graph.GetType();
            // Through UTF-8 bytes, as saves and messages travel.
            var text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(codec.Encode(graph, declared)));
            var back = codec.Decode(declared, text);
            Assert.True(JsonGraphGenerator.Difference(graph, back) is null,
                $"graph {i}: {JsonGraphGenerator.Difference(graph, back)}\n{text}");
        }
    }

    [Fact]
    public void Beautified_and_fully_escaped_texts_read_back_equal_too()
    {
        // Created once outside the loop, so each of the three settings meets 300 new graphs and
        // not the same ones again.
        var generator = new JsonGraphGenerator(77);
        foreach (var (beautify, escaping) in new[] { (true, false), (false, true), (true, true) })
        {
            var codec = new JSONCodec(new Converter[] { new IListConverter(), new IDictionaryConverter(), new DateTimeConverter() },
                beautify, escaping, types: JsonTestTypes.Registry());
            for (var i = 0; i < 300; i++)
            {
                var graph = generator.Everything(1);
                var back = codec.Decode<Everything>(codec.Encode(graph));
                Assert.True(JsonGraphGenerator.Difference(graph, back) is null, JsonGraphGenerator.Difference(graph, back));
            }
        }
    }

    [Fact]
    public void Broken_and_hostile_texts_fail_only_with_the_codecs_error_or_the_platforms_input_errors()
    {
        var codec = JsonTestTypes.Codec();
        var generator = new JsonGraphGenerator(99);
        var random = new Random(5);
        // Graphs and samples are parallel lists: index i in one belongs to index i in the other,
        // which the pairing below relies on.
        var graphs = Enumerable.Range(0, 60).Select(_ => generator.Holder(1)).ToList();
        var samples = graphs.Select(g => codec.Encode(g)).ToList();
        var structural = "{}[],:\"\\ -.e0n";
        var inputs = new List<string>();
        foreach (var text in samples)
        {
            // The step grows with the length and limits a sample to 80 prefixes at most: 800
            // characters give a step of 11 and 73 prefixes, the first of them empty.
            for (var cut = 0; cut < text.Length; cut += 1 + text.Length / 80) inputs.Add(text[..cut]);
            for (var n = 0; n < 60; n++)
            {
                var chars = text.ToCharArray();
                var at = random.Next(chars.Length);
                // The drawn character may equal the one it replaces, leaving the sample intact.
                // The lookup by content below then treats it as valid.
                chars[at] = structural[random.Next(structural.Length)];
                inputs.Add(new string(chars));
                inputs.Add(text.Insert(random.Next(text.Length), structural[random.Next(structural.Length)].ToString()));
            }
            // Puts a known type where it may not fit, and a name the registry should not know.
            inputs.Add(text.Replace("\"Circle\"", "\"Everything\"").Replace("\"Square\"", "\"Nope\""));
            // Turns numbers into ones with 400 extra digits, or with an exponent far too long to
            // read.
            inputs.Add(text.Replace(":1", ":1" + new string('9', 400)).Replace(":0", ":0.5e99999999999"));
            inputs.Add(text.Replace("null", "{\"@type\":\"Holder\"}"));
            inputs.Add(text.Replace("null", new string('[', 300) + new string(']', 300)));
        }
        // Very deep nesting must be refused by the reader itself: a stack overflow cannot be
        // caught and would end the whole test run.
        inputs.Add(new string('{', 50_000));
        inputs.Add(string.Concat(Enumerable.Repeat("{\"shape\":", 10_000)) + "null" + new string('}', 10_000));
        inputs.Add("[" + string.Join(",", Enumerable.Repeat("1e308", 100)) + "]");

        // The untouched samples ride along: among the hostile texts they must still decode to their values.
        var valid = new Dictionary<string, Holder>(StringComparer.Ordinal);
        for (var i = 0; i < samples.Count; i++)
        {
            // Spreads the intact samples among the broken ones. All share one codec, so state left
            // behind by a failed read would show up as a wrong result here.
            inputs.Insert(i * 50 % inputs.Count, samples[i]);
            valid[samples[i]] = graphs[i];
        }

        foreach (var input in inputs)
        {
            if (valid.TryGetValue(input, out var expected))
            {
                var back = codec.Decode<Holder>(input);
                Assert.True(JsonGraphGenerator.Difference(expected, back) is null, JsonGraphGenerator.Difference(expected, back));
                // Stricter than Difference, which ignores the order of map entries and tolerates
                // tiny number errors: here the text must match character for character.
                Assert.Equal(input, codec.Encode(back));
            }
            // Each input is also read as three different types, so even intact text meets a
            // declared type it does not fit. Success is allowed, and the result is dropped.
            foreach (var type in new[] { typeof(Holder), typeof(object), typeof(List<Everything>) })
            {
                try
                {
                    codec.Decode(type, input);
                }
                catch (JSONException)
                {
                }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException
                                              or KeyNotFoundException or System.Reflection.TargetInvocationException)
                {
                    // A parse, a map insertion, a member assignment or a constructor that refuses its value: the platform's error.
                }
                catch (Exception e)
                {
                    // Reached by faults such as a null reference or an index out of range, which
                    // would mean that broken text got past the reader's checks.
                    Assert.Fail($"{e.GetType().Name}: {e.Message}\nreading {type.Name} from {input}");
                }
            }
        }
    }
}
