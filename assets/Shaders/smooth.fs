#version 330

// Edge smoothing of the drawn 3D view, in place of multisampling (which a software rasteriser pays for
// on every pixel). Where the four diagonal neighbours show no contrast, the pixel is copied as it is: most
// of the view is flat colour, so most pixels end there. On an edge, the direction across it comes from the
// neighbours' brightness, and the pixel is blended with samples taken along the edge, up to 2 texels
// away; a blend that leaves the local brightness range (a thin detail rather than an edge) falls back to
// the closer pair. The source may be smaller than the screen: texel is its texel size. Drawn at its own
// size (EXACT defined), the first five samples are read texel for texel, without filtering: on a
// software rasteriser that is a good part of the pass. With MARK_EDGES it is the first of two passes:
// it copies the view and sets depth 0 where a pixel is on an edge, 1 elsewhere; the second (EXACT)
// is then drawn with a depth test that passes only on edges, and a software rasteriser skips every
// block of pixels without one before shading it (a branch inside a pass cannot: it runs both sides).
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 texel;

out vec4 finalColor;

#ifdef MARK_EDGES
#define EXACT
#endif

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = fragTexCoord;
#ifdef EXACT
    ivec2 p = ivec2(uv / texel), last = textureSize(texture0, 0) - 1;
    vec3 centre = texelFetch(texture0, p, 0).rgb;
    float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
#else
    vec3 centre = texture(texture0, uv).rgb;
    float lNW = luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
    float lNE = luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
    float lSW = luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
    float lSE = luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
#endif
    float lM = luma(centre);
    float lo = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float hi = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    bool plain = hi - lo < max(0.04, hi * 0.125);
#ifdef MARK_EDGES
    gl_FragDepth = plain ? 1.0 : 0.0;
    finalColor = vec4(centre, 1.0);
    return;
#endif
    if (plain) { finalColor = vec4(centre, 1.0); return; }

    vec2 dir = vec2((lSW + lSE) - (lNW + lNE), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-2.0), vec2(2.0)) * texel;

    vec3 near = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
    vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lWide = luma(wide);
    finalColor = vec4((lWide < lo || lWide > hi) ? near : wide, 1.0);
}
