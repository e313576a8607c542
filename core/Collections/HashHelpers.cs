/*
 * Picks table sizes and tests primality for the hash set. ExpandPrime doubles the old size and
 * passes it to GetPrime, which takes the first table entry that is large enough and, beyond the
 * table, searches odd numbers with IsPrime. A separate weak table, created on demand, holds
 * serialization data by owner without keeping the owner alive.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace OrderedCollections.Internal;

/// <summary>Table sizes of <see cref="HashSet{T}"/>: primes, chosen so that a growing set roughly doubles.</summary>
internal static class HashHelpers
{
    public const int HashPrime = 101;

    /// <summary>The largest prime below the largest array length.</summary>
    public const int MaxPrimeArrayLength = 0x7FEFFFFD;

    /// <summary>
    /// Must stay in ascending order, since GetPrime returns the first entry that is not below the
    /// request: 8 gives 11.
    /// </summary>
    public static readonly int[] primes =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    };

    private static ConditionalWeakTable<object, SerializationInfo>? s_SerializationInfoTable;

    /// <summary>Serialized forms waiting for their owner's completion; made on first request.</summary>
    public static ConditionalWeakTable<object, SerializationInfo> SerializationInfoTable
    {
        get
        {
            // Threads that race here may each build a table, but only the first is stored and all
            // of them return that one.
            if (s_SerializationInfoTable == null)
                Interlocked.CompareExchange(ref s_SerializationInfoTable, new ConditionalWeakTable<object, SerializationInfo>(), null);
            return s_SerializationInfoTable;
        }
    }

    public static bool IsPrime(int candidate)
    {
        if ((candidate & 1) != 0)
        {
            // A composite number has a factor no larger than its square root, and an odd one has
            // only odd factors.
            var limit = (int)Math.Sqrt(candidate);
            for (var divisor = 3; divisor <= limit; divisor += 2)
            {
                if (candidate % divisor == 0) return false;
            }
            return true;
        }
        return candidate == 2;
    }

    public static int GetPrime(int min)
    {
        if (min < 0) throw new ArgumentException("CapacityOverflow");
        foreach (var prime in primes)
        {
            if (prime >= min) return prime;
        }
        // Beyond the table: skip primes p with p - 1 divisible by the hash prime, which hash poorly.
        for (var i = min | 1; i < int.MaxValue; i += 2)
        {
            if (IsPrime(i) && (i - 1) % HashPrime != 0) return i;
        }
        return min;
    }

    public static int GetMinPrime() => primes[0];

    public static int ExpandPrime(int oldSize)
    {
        var newSize = unchecked(2 * oldSize);
        // A doubling that overflows turns negative, which as uint is above the limit, so the size
        // is capped. From the cap itself no growth is left: the negative value reaches GetPrime
        // and throws. In the ordinary case 7 doubles to 14 and gives 17.
        if ((uint)newSize > MaxPrimeArrayLength && MaxPrimeArrayLength > oldSize) return MaxPrimeArrayLength;
        return GetPrime(newSize);
    }
}
