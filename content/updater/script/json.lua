-- A small JSON reader for the launch configuration: objects, arrays, strings (with escapes), numbers, true,
-- false and null (as nil). It raises an error with the position on malformed input.

local json = {}

local escapes = { ['"'] = '"', ['\\'] = '\\', ['/'] = '/', b = '\b', f = '\f', n = '\n', r = '\r', t = '\t' }

local function fail(text, pos, what)
    error(string.format("json: %s at position %d", what, pos), 0)
end

local function skip(text, pos)
    return text:find("[^ \t\r\n]", pos) or #text + 1
end

local function utf8char(code)
    return utf8.char(code)
end

local readValue

local function readString(text, pos)
    local parts = {}
    local i = pos + 1
    while true do
        local c = text:sub(i, i)
        if c == "" then fail(text, i, "unterminated string") end
        if c == '"' then return table.concat(parts), i + 1 end
        if c == "\\" then
            local e = text:sub(i + 1, i + 1)
            if e == "u" then
                local hex = text:sub(i + 2, i + 5)
                if not hex:match("^%x%x%x%x$") then fail(text, i, "bad unicode escape") end
                local code = tonumber(hex, 16)
                if code >= 0xD800 and code <= 0xDBFF and text:sub(i + 6, i + 7) == "\\u" then
                    local low = tonumber(text:sub(i + 8, i + 11), 16)
                    if low and low >= 0xDC00 and low <= 0xDFFF then
                        code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
                        i = i + 6
                    end
                end
                parts[#parts + 1] = utf8char(code)
                i = i + 6
            elseif escapes[e] then
                parts[#parts + 1] = escapes[e]
                i = i + 2
            else
                fail(text, i, "bad escape")
            end
        else
            local j = text:find('["\\]', i) or #text + 1
            parts[#parts + 1] = text:sub(i, j - 1)
            i = j
        end
    end
end

local function readNumber(text, pos)
    local s, e = text:find("^-?%d+%.?%d*[eE]?[-+]?%d*", pos)
    if not s then fail(text, pos, "bad number") end
    local n = tonumber(text:sub(s, e))
    if n == nil then fail(text, pos, "bad number") end
    return n, e + 1
end

local function readArray(text, pos)
    local result = {}
    pos = skip(text, pos + 1)
    if text:sub(pos, pos) == "]" then return result, pos + 1 end
    while true do
        local value
        value, pos = readValue(text, pos)
        result[#result + 1] = value
        pos = skip(text, pos)
        local c = text:sub(pos, pos)
        if c == "]" then return result, pos + 1 end
        if c ~= "," then fail(text, pos, "expected ',' or ']'") end
        pos = skip(text, pos + 1)
    end
end

local function readObject(text, pos)
    local result = {}
    pos = skip(text, pos + 1)
    if text:sub(pos, pos) == "}" then return result, pos + 1 end
    while true do
        if text:sub(pos, pos) ~= '"' then fail(text, pos, "expected a key") end
        local key
        key, pos = readString(text, pos)
        pos = skip(text, pos)
        if text:sub(pos, pos) ~= ":" then fail(text, pos, "expected ':'") end
        local value
        value, pos = readValue(text, skip(text, pos + 1))
        result[key] = value
        pos = skip(text, pos)
        local c = text:sub(pos, pos)
        if c == "}" then return result, pos + 1 end
        if c ~= "," then fail(text, pos, "expected ',' or '}'") end
        pos = skip(text, pos + 1)
    end
end

readValue = function(text, pos)
    pos = skip(text, pos)
    local c = text:sub(pos, pos)
    if c == "{" then return readObject(text, pos) end
    if c == "[" then return readArray(text, pos) end
    if c == '"' then return readString(text, pos) end
    if c == "-" or c:match("%d") then return readNumber(text, pos) end
    if text:sub(pos, pos + 3) == "true" then return true, pos + 4 end
    if text:sub(pos, pos + 4) == "false" then return false, pos + 5 end
    if text:sub(pos, pos + 3) == "null" then return nil, pos + 4 end
    fail(text, pos, "unexpected character")
end

--- Decodes a JSON text; raises an error on malformed input or trailing garbage.
function json.decode(text)
    local value, pos = readValue(text, 1)
    pos = skip(text, pos)
    if pos <= #text then fail(text, pos, "trailing characters") end
    return value
end

return json
