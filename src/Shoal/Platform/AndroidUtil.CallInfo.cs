using System.Globalization;
using Reef.Core;
using Reef.Java;

namespace Shoal;

public partial class AndroidUtil
{
    /// <summary>
    /// One typed call of a static Java method: the class and method are looked up, the JNI signature that Lua gave is
    /// checked against the arguments, and the arguments are replaced by their coerced values. Lives for one call.
    /// The bridge passes only integers, longs, floats, booleans and texts; anything else in a signature is refused.
    /// </summary>
    internal sealed class CallInfo
    {
        public readonly string className;
        public readonly string methodName;
        public JavaClass? javaClass;
        public readonly string methodSignature;
        public readonly object?[] args;
        public bool Valid;
        public ValueType returnType = ValueType.TypeVoid;
        public ErrorCode errorCode = ErrorCode.ErrorOK;

        public CallInfo(string cn, string mn, string ms, object?[] args)
            : this(cn, mn, ms, args, lookUp: true)
        {
        }

        private CallInfo(string cn, string mn, string ms, object?[] args, bool lookUp)
        {
            className = cn;
            methodName = mn;
            methodSignature = ms;
            this.args = args;
            if (!lookUp) return;
            try
            {
                javaClass = JavaBridge.FindClass(cn);
                if (!JavaBridge.GetStaticMethodID(javaClass, mn, ms).IsNull)
                {
                    Valid = CheckMethodSignature();
                    return;
                }
                if (!JavaBridge.GetMethodID(javaClass, mn, ms).IsNull)
                {
                    Valid = CheckMethodSignature();
                    return;
                }
                Valid = false;
                errorCode = ErrorCode.ErrorMethodNotFound;
            }
            catch (Exception e)
            {
                Valid = false;
                errorCode = ErrorCode.ErrorClassNotFound;
                Debug.LogWarning("[AndroidUtil] CallInfo ex:" + e.Message);
            }
        }

        /// <summary>The result type letters of a call, as the enumeration the warnings print.</summary>
        public enum ValueType
        {
            TypeInvalid = -1,
            TypeVoid = 0,
            TypeInt = 1,
            TypeLong = 2,
            TypeFloat = 3,
            TypeBoolean = 4,
            TypeString = 5,
        }

        /// <summary>Why a call is not valid.</summary>
        public enum ErrorCode
        {
            ErrorOK = 0,
            ErrorException = -1,
            ErrorTypeNotSupport = -2,
            ErrorInvalidSignature = -3,
            ErrorClassNotFound = -4,
            ErrorMethodNotFound = -5,
        }

        /// <summary>A call that only checks <paramref name="ms"/> against <paramref name="args"/>, without any lookup.</summary>
        public static CallInfo ForSignature(string ms, params object?[] args) => new("", "", ms, args, lookUp: false);

        /// <summary>Checks the signature against the arguments and coerces them; raises when there is no result type or an argument does not fit.</summary>
        public bool CheckMethodSignature()
        {
            var sig = methodSignature ?? "";
            if (sig.Length < 3 || sig[0] != '(')
            {
                errorCode = ErrorCode.ErrorInvalidSignature;
                return false;
            }
            var types = new List<ValueType>();
            var i = 1;
            var closed = false;
            while (i < sig.Length)
            {
                if (sig[i] == ')')
                {
                    closed = true;
                    break;
                }
                var t = CheckType(sig, ref i);
                if (t == ValueType.TypeInvalid) return false;
                if (t != ValueType.TypeVoid) types.Add(t);
                i++;
            }
            if (!closed)
            {
                errorCode = ErrorCode.ErrorInvalidSignature;
                return false;
            }
            i++;
            if (types.Count != args.Length)
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "args num error: sig cnt:{0} arg cnt:{1}", types.Count, args.Length));
                errorCode = ErrorCode.ErrorInvalidSignature;
                return false;
            }
            for (var k = 0; k < args.Length; k++) args[k] = FixType(args[k], types[k], k);
            if (i >= sig.Length) throw new FormatException("the signature " + sig + " has no result type");
            returnType = CheckType(sig, ref i);
            if (returnType == ValueType.TypeInvalid)
            {
                errorCode = ErrorCode.ErrorInvalidSignature;
                return false;
            }
            return true;
        }

        /// <summary>
        /// Calls the static method with the coerced arguments, asking for the checked result type. A failed call logs
        /// "AndroidUtil exec" and its error and gives false with a null result.
        /// </summary>
        public bool TryExec(out object? result)
        {
            result = null;
            try
            {
                result = JavaBridge.CallStatic(javaClass!, methodName, ResultOf(returnType), args);
                return true;
            }
            catch (Exception e)
            {
                Debug.LogWarning("AndroidUtil exec");
                Debug.LogException(e);
                return false;
            }
        }

        private ValueType CheckType(string sig, ref int pos)
        {
            switch (sig[pos])
            {
                case 'F': return ValueType.TypeFloat;
                case 'I': return ValueType.TypeInt;
                case 'J': return ValueType.TypeLong;
                case 'Z': return ValueType.TypeBoolean;
                case 'V': return ValueType.TypeVoid;
                case 'L':
                    var end = sig.IndexOf(';', pos);
                    if (end >= 0 && sig.AsSpan(pos, end - pos + 1).SequenceEqual(JniSignature.StringDescriptor))
                    {
                        pos = end;
                        return ValueType.TypeString;
                    }
                    errorCode = ErrorCode.ErrorInvalidSignature;
                    return ValueType.TypeInvalid;
                default:
                    errorCode = ErrorCode.ErrorTypeNotSupport;
                    return ValueType.TypeInvalid;
            }
        }

        private static object? FixType(object? input, ValueType type, int index) => type switch
        {
            ValueType.TypeInt => input is long l && l is >= int.MinValue and <= int.MaxValue
                ? (object)(int)l
                // A value outside 32 bits would reach Java as a different number, so it is refused like a non-integer.
                : throw Mismatch(input, "a 32-bit integer", index),
            ValueType.TypeLong => input is long l ? l : throw Mismatch(input, "an integer", index),
            ValueType.TypeFloat => input is double d ? (float)d : throw Mismatch(input, "a number with a fraction", index),
            ValueType.TypeBoolean => input is bool b ? b : throw Mismatch(input, "a boolean", index),
            ValueType.TypeString => input is null or string ? input : throw Mismatch(input, "a text or nil", index),
            _ => input,
        };

        private static InvalidCastException Mismatch(object? input, string wanted, int index) =>
            new("argument " + (index + 1) + " is " + (input is null ? "nil" : input.GetType().Name + " " + input) + ", not " + wanted);

        private static JavaType ResultOf(ValueType type) => type switch
        {
            ValueType.TypeInt => JavaType.Int,
            ValueType.TypeLong => JavaType.Long,
            ValueType.TypeFloat => JavaType.Float,
            ValueType.TypeBoolean => JavaType.Boolean,
            ValueType.TypeString => JavaType.String,
            _ => JavaType.Void,
        };
    }
}
