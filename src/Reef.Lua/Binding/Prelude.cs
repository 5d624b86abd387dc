/*
 * Supplies one Lua chunk whose closures stand between scripts and the C# callables. The host
 * passes in tables of raw callables; makeMeta turns them into the metatable of an object's type,
 * and makeType puts static members on a type table. A script's read or write then enters __index
 * or __newindex, finds the callable by name, calls it, and either returns its value or raises its
 * error text. makeLazy delays this for a type table until first touch, and expects its bind
 * callback to leave a real metatable on the same table. Two tables go back to the host as shared
 * state: types, which typeof reads, and the stable-value caches.
 */
namespace Reef.Lua.Binding;

/// <summary>
/// Lua code every machine runs once at creation: it returns the helpers the binding builds its tables with. The helpers turn the failure marker
/// returned by a C# member into an ordinary Lua error raised at the caller's level. A member with at most one
/// result returns its error text as a second value only when it fails, so those wrappers test that value (a plain
/// truth test) rather than compare the first with the marker.
/// </summary>
internal static class Prelude
{
    /// <summary>
    /// The chunk's arguments are positional, with the failure marker M first, so the caller must
    /// pass them in the order of the first line; debug, pcall, rawget, getmetatable and next are
    /// read as globals and must exist by then. Error levels depend on call depth: wrapN tail-calls
    /// chk, so level 2 in chk is already the script's line, while resolve in makeLazy sits one
    /// frame deeper and needs 3. resolve removes the lazy metatable before bind, so that bind's own
    /// writes do not trigger it again, and puts it back on failure, so the next touch retries. A
    /// nil from a stable getter is not kept; false is.
    /// </summary>
    public const string Text = """
local M, error, type, pairs, select, rawset, setmetatable, tostring = ...
local debug_traceback, pcall = debug.traceback, pcall

local function chk(r, ...)
  if r == M then error((...), 2) end
  return r, ...
end
local function wrapN(f) return function(...) return chk(f(...)) end end
local function wrap1(f)
  return function(...)
    local r, e = f(...)
    if e then error(e, 2) end
    return r
  end
end
local function wrap0(f)
  return function(...)
    local r, e = f(...)
    if e then error(e, 2) end
  end
end
local function wrapAll(dst, m0, m1, mN)
  for k, f in pairs(m0) do dst[k] = wrap0(f) end
  for k, f in pairs(m1) do dst[k] = wrap1(f) end
  for k, f in pairs(mN) do dst[k] = wrapN(f) end
end

-- Getters whose value stays the same for an object (see LuaStableAttribute): what one read gives is kept per
-- name in a table keyed weakly by the object, and later reads answer from it without a call. The host drops an
-- object's entries when such a value does change.
local stableCaches = {}
local function stableCache(key)
  local cache = stableCaches[key]
  if cache == nil then
    cache = setmetatable({}, { __mode = 'k' })
    stableCaches[key] = cache
  end
  return cache
end

local function makeMeta(name, m0, m1, mN, getters, setters, iget, iset, gc, tostr, call, ops, stable, fieldsFirst)
  local methods = {}
  wrapAll(methods, m0, m1, mN)
  -- Stable getters leave the getters table for one of their own, so the other getters cost nothing more.
  local kept, loaders
  if stable ~= nil then
    kept, loaders = {}, {}
    for k in pairs(stable) do
      local g = getters[k]
      if g then
        getters[k] = nil
        loaders[k] = g
        kept[k] = stableCache(k)
      end
    end
  end
  local mt = { __name = name, __gc = gc }
  -- Truth tests rather than comparisons with nil: the tables hold only functions, and a test costs less.
  mt.__index = function(o, k)
    local m = methods[k]
    if m then return m end
    local g = getters[k]
    if g then
      local r, e = g(o)
      if e then error(e, 2) end
      return r
    end
    if iget then
      local r, e = iget(o, k)
      if e then error(e, 2) end
      return r
    end
    return nil
  end
  if kept then mt.__index = function(o, k)
    local m = methods[k]
    if m then return m end
    local g = getters[k]
    if g then
      local r, e = g(o)
      if e then error(e, 2) end
      return r
    end
    local c = kept[k]
    if c then
      local v = c[o]
      if v ~= nil then return v end
      local r, e = loaders[k](o)
      if e then error(e, 2) end
      if r ~= nil then c[o] = r end
      return r
    end
    if iget then
      local r, e = iget(o, k)
      if e then error(e, 2) end
      return r
    end
    return nil
  end end
  -- Values (vectors, colours) are read far more often than their methods are called, so their getters are looked
  -- up first; the host leaves out of the getters any name that is also a method, so either order finds the same.
  if fieldsFirst then mt.__index = function(o, k)
    local g = getters[k]
    if g then
      local r, e = g(o)
      if e then error(e, 2) end
      return r
    end
    local m = methods[k]
    if m then return m end
    if iget then
      local r, e = iget(o, k)
      if e then error(e, 2) end
      return r
    end
    return nil
  end end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s then
      local r, e = s(o, v)
      if e then error(e, 2) end
      return
    end
    if iset then
      local r, e = iset(o, k, v)
      if e then error(e, 2) end
      return
    end
    error("cannot set '" .. tostring(k) .. "' on " .. name, 2)
  end
  mt.__tostring = function(o)
    local r, e = tostr(o)
    if e then error(e, 2) end
    return r
  end
  if call ~= nil then mt.__call = wrapN(call) end
  if ops ~= nil then
    for k, f in pairs(ops) do
      if k == '__unm' then
        mt.__unm = function(a)
          local r, e = f(a)
          if e then error(e, 2) end
          return r
        end
      else
        mt[k] = wrap1(f)
      end
    end
  end
  return mt
end

local function makeType(tbl, name, m0, m1, mN, getters, setters, ctor)
  wrapAll(tbl, m0, m1, mN)
  local mt = { __name = name }
  mt.__index = function(t, k)
    local g = getters[k]
    if g ~= nil then
      local r, e = g()
      if e then error(e, 2) end
      return r
    end
    return nil
  end
  mt.__newindex = function(t, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(v)
      if e then error(e, 2) end
      return
    end
    -- A member with a getter only stays the host's: storing a field here would hide it for good.
    if getters[k] ~= nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
    rawset(t, k, v)
  end
  if ctor ~= nil then
    mt.__call = function(t, ...) return chk(ctor(...)) end
  end
  return setmetatable(tbl, mt)
end

-- A type table whose members are bound on first touch: the first index, assignment, call or pairs binds the
-- type into this same table (its identity stays) and then does what was asked, as a tail call, so errors name
-- the script's line as they do once the type is bound.
local rawget, getmetatable, next = rawget, getmetatable, next
local function makeLazy(tbl, name, bind)
  local mt = { __name = name }
  local function resolve()
    setmetatable(tbl, nil)
    local r, e = bind(tbl)
    if r == M then
      setmetatable(tbl, mt)
      error(e, 3)
    end
    return getmetatable(tbl)
  end
  mt.__index = function(t, k)
    local real = resolve()
    local v = rawget(t, k)
    if v ~= nil then return v end
    local f = real.__index
    return f(t, k)
  end
  mt.__newindex = function(t, k, v)
    local real = resolve()
    if rawget(t, k) ~= nil then rawset(t, k, v) return end
    local f = real.__newindex
    return f(t, k, v)
  end
  mt.__call = function(t, ...)
    local real = resolve()
    local f = real.__call
    if f == nil then error("attempt to call a table value (global '" .. name .. "')", 2) end
    return f(t, ...)
  end
  mt.__pairs = function(t)
    resolve()
    return next, t, nil
  end
  return setmetatable(tbl, mt)
end

local function traceback(e)
  if type(e) ~= 'string' then
    local ok, s = pcall(tostring, e)
    e = ok and s or ('(error object is a ' .. type(e) .. ' value)')
  end
  return debug_traceback(e, 2)
end

-- Type tables to the types they stand for, so scripts can name a type where a member takes one.
local types = setmetatable({}, { __mode = 'k' })
typeof = function(t)
  local ty = types[t]
  if ty == nil then error("typeof expects an exported type, got " .. type(t), 2) end
  return ty
end

local function get(t, k) return t[k] end
local function set(t, k, v) t[k] = v end

return {
  makeMeta = makeMeta, makeType = makeType, makeLazy = makeLazy, wrap0 = wrap0, wrap1 = wrap1, wrapN = wrapN,
  traceback = traceback, get = get, set = set, types = types, stable = stableCaches,
}
""";
}
